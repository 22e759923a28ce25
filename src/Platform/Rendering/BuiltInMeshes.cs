using System.Numerics;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>The engine's ready-made meshes. Each call makes a new mesh, so changing one leaves the others alone.</summary>
public static class BuiltInMeshes
{
    /// <summary>A cube of edge 1 centred on its origin.</summary>
    public static Mesh Cube()
    {
        var mesh = new Mesh("Cube");
        mesh.SetVertices(
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        ]);
        // Two triangles a face, each clockwise as seen from outside the cube.
        mesh.SetTriangles(
        [
            0, 3, 2, 0, 2, 1, // -z
            5, 6, 7, 5, 7, 4, // +z
            4, 7, 3, 4, 3, 0, // -x
            1, 2, 6, 1, 6, 5, // +x
            3, 7, 6, 3, 6, 2, // +y
            4, 0, 1, 4, 1, 5, // -y
        ]);
        return mesh;
    }

    /// <summary>A 1 × 1 square in the x-y plane centred on its origin, facing −z (seen from in front of it).</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)]);
        mesh.SetTriangles([0, 2, 3, 0, 3, 1]);
        return mesh;
    }
}
