/*
 * Checks Mesh as a store of vertices and triangle lists, and the built-in cube and quad as sources
 * of such meshes. A mesh copies what it is given, refuses bad triangle lists whole, and raises
 * Version on each change. The built-in shapes are tested for winding by geometry, not against a
 * fixed list of indices.
 */
using System.Numerics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.Tests.Render;

public class MeshTests
{
    [Fact]
    public void A_mesh_keeps_its_vertices_and_triangle_lists_per_sub_mesh_as_copies()
    {
        Vector3[] positions = [new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
        int[] triangles = [1, 0, 2, 1, 2, 3];
        var mesh = new Mesh { Name = "TestMesh" };
        mesh.SetVertices(positions);
        mesh.SetTriangles(triangles, 0);
        // Setting list 2 while list 1 was never given makes the count 3 and leaves list 1 empty,
        // not missing.
        mesh.SetTriangles([0, 1, 2], 2);
        // The caller's arrays are changed only after they were handed over, so the checks below
        // fail if the mesh kept them instead of copying.
        positions[0] = Vector3.Zero;
        triangles[0] = 3;

        Assert.Equal("TestMesh", mesh.Name);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Vertices[0]);
        Assert.Equal([1, 0, 2, 1, 2, 3], mesh.GetTriangles(0));
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2], mesh.GetTriangles(2));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 4 }, "index 4")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Bad_triangle_lists_are_refused_and_the_old_one_stays(int[] triangles, string message)
    {
        var mesh = BuiltInMeshes.Quad();
        // Cutting the quad to exactly 4 vertices makes 3 the highest valid index, so index 4 is
        // the first one too high.
        mesh.SetVertices(mesh.Vertices[..4]);
        var before = mesh.GetTriangles(0);

        var error = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));

        Assert.Contains(message, error.Message);
        Assert.Equal(before, mesh.GetTriangles(0));
    }

    [Fact]
    public void Every_change_moves_the_version_on_so_drawn_copies_are_rebuilt()
    {
        var mesh = BuiltInMeshes.Cube();
        int version = mesh.Version;

        // Writing back the same vertices still counts as a change: the version moves on without a
        // comparison of old and new.
        mesh.SetVertices(mesh.Vertices);
        Assert.True(mesh.Version > version);
        version = mesh.Version;
        mesh.SetTriangles(mesh.GetTriangles(0));
        Assert.True(mesh.Version > version);
    }

    public static TheoryData<string> BuiltIns => new() { "Cube", "Quad" };

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Built_in_meshes_wind_clockwise_seen_from_outside(string name)
    {
        var mesh = name == "Cube" ? BuiltInMeshes.Cube() : BuiltInMeshes.Quad();
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        var centre = name == "Cube" ? Vector3.Zero : new Vector3(0f, 0f, 1f); // the quad faces -z: its inside is +z
        for (int i = 0; i < t.Length; i += 3)
        {
            // For example (0,0,0), (0,1,0), (1,0,0) runs clockwise seen from -z, and its cross
            // product is (0, 0, -1), towards that viewer. The dot product with the direction from
            // the inside out is then positive; swapping two corners would flip its sign.
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // In a left-handed space the cross product of a clockwise triangle's edges points at the viewer.
            var facing = Vector3.Cross(b - a, c - a);
            var outward = ((a + b + c) / 3f) - centre;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{name} triangle {i / 3} ({t[i]}, {t[i + 1]}, {t[i + 2]}) faces inwards");
        }
    }

    [Fact]
    public void Built_in_meshes_are_new_each_time()
    {
        var first = BuiltInMeshes.Cube();
        // Emptying the first cube would also empty the next one if both shared their data.
        first.SetVertices([]);

        Assert.Equal(8, BuiltInMeshes.Cube().VertexCount);
    }
}
