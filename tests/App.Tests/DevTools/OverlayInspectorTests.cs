/*
 * Checks what OverlayInspector attaches to the overlay camera: one command buffer after the sky,
 * holding three draws of a generated quad. The constructor creates the camera and the inspector
 * but runs no frame, so each test must step the engine before it reads the buffer. The tests then
 * look at the attachment, the draw commands and the mesh in turn.
 */
using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.App.Tests.DevTools;

public sealed class OverlayInspectorTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly Camera _overlay;

    public OverlayInspectorTests()
    {
        _overlay = new SceneObject(_engine, "Overlay Camera").AddComponent<Camera>();
        new SceneObject(_engine, "Overlay Inspector").AddComponent<OverlayInspector>(o => o._overlayCamera = _overlay);
    }

    [Fact]
    public void Nothing_is_attached_before_the_start_up_step_and_one_list_after_the_sky_once_it_ran()
    {
        Assert.Empty(_overlay.GetCommandBuffers(CameraEvent.AfterSkybox));

        // Three frames rather than one, so that a list attached again on each frame would fail the
        // check for a single one.
        _engine.Run(3);

        var list = Assert.Single(_overlay.GetCommandBuffers(CameraEvent.AfterSkybox));
        Assert.Equal("My Command Buffer", list.Name);
    }

    [Fact]
    public void The_list_draws_the_test_quad_three_times_centre_then_right_then_left_with_the_unlit_material()
    {
        _engine.Step();
        var commands = _overlay.GetCommandBuffers(CameraEvent.AfterSkybox)[0].Commands;

        // The order of the draws counts here, not only the set of places.
        Assert.Equal(
            [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f)],
            commands.Select(c => c.Matrix.Translation));
        // Each matrix must be a pure translation, and the draws must share one mesh and one
        // material instance rather than equal copies.
        Assert.All(commands, c =>
        {
            Assert.True(Matrix4x4.Decompose(c.Matrix, out var scale, out var rotation, out _));
            Assert.Equal(Vector3.One, scale);
            Assert.Equal(Quaternion.Identity, rotation);
            Assert.Same(commands[0].Mesh, c.Mesh);
            Assert.Same(commands[0].Material, c.Material);
            Assert.Equal(0, c.SubMesh);
            Assert.Equal(DrawMeshCommand.AllPasses, c.ShaderPass);
        });
        Assert.Same(Shader.Find("Pipeline/Unlit"), commands[0].Material.Shader);
        Assert.Equal(Color.White, commands[0].Material.Color);
    }

    [Fact]
    public void The_test_mesh_is_a_unit_square_in_x_and_y_whose_two_triangles_face_minus_z()
    {
        _engine.Step();
        var mesh = _overlay.GetCommandBuffers(CameraEvent.AfterSkybox)[0].Commands[0].Mesh;

        Assert.Equal("TestMesh", mesh.Name);
        Assert.Equal([new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)], mesh.Vertices);
        // Both triangles use the diagonal between corners 1 and 2, so together they cover the
        // square once. Changing the order of the indices can turn a face round even if the corners
        // stay the same.
        Assert.Equal([1, 0, 2, 1, 2, 3], mesh.GetTriangles(0));
        Assert.Equal(1, mesh.SubMeshCount);

        // Clockwise seen from −z (looking along +z, x right, y up): the z of the 2D cross product is negative.
        var v = mesh.Vertices;
        for (int t = 0; t < 6; t += 3)
        {
            var tri = mesh.GetTriangles(0);
            var a = v[tri[t]];
            var b = v[tri[t + 1]];
            var c = v[tri[t + 2]];
            // For the first triangle, corners 1, 0, 2, the edges are (1, 0) and (1, −1), so z is 1
            // × −1 − 0 × 1 = −1.
            Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);
        }
    }
}
