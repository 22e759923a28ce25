/*
 * Checks that a CommandBuffer records mesh draws faithfully and that a Camera keeps such buffers
 * in lists, one list per CameraEvent. Commands are read back from the buffer and attached buffers
 * from the camera; nothing is drawn. The last test joins the two halves: a camera holds the buffer
 * itself, so recording may go on after attaching.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Render;

public class CommandBufferTests
{
    [Fact]
    public void Draw_commands_are_kept_in_the_order_recorded_with_all_their_parts()
    {
        var mesh = BuiltInMeshes.Quad();
        var material = new Material(Shader.Unlit);
        var buffer = new CommandBuffer("My Command Buffer");
        Vector3[] places = [Vector3.Zero, new(2f, 0f, 0f), new(-2f, 0f, 0f)];
        foreach (var place in places)
        {
            buffer.DrawMesh(mesh, Geometry.TranslationRotationScale(place, Quaternion.Identity, Vector3.One), material);
        }

        Assert.Equal("My Command Buffer", buffer.Name);
        // The three places differ, so comparing the translations in sequence proves both the order
        // and that each command kept its own matrix.
        Assert.Equal(places, buffer.Commands.Select(c => c.Matrix.Translation));
        Assert.All(buffer.Commands, c =>
        {
            // Mesh and material are held by reference, so a later change to either is seen through
            // the recorded command.
            Assert.Same(mesh, c.Mesh);
            Assert.Same(material, c.Material);
            Assert.Equal(0, c.SubMesh);
            Assert.Equal(DrawMeshCommand.AllPasses, c.ShaderPass);
        });
    }

    [Fact]
    public void Drawing_a_sub_mesh_the_mesh_does_not_have_is_refused()
    {
        var buffer = new CommandBuffer("Bad");

        // The quad's one triangle list is sub-mesh 0, so index 1 is the first that is out of
        // range. The check comes before recording, which is why the buffer stays empty.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.DrawMesh(BuiltInMeshes.Quad(), Matrix4x4.Identity, new Material(Shader.Unlit), subMesh: 1));
        Assert.Empty(buffer.Commands);
    }

    [Fact]
    public void Lists_attach_to_a_camera_at_their_event_in_order_and_detach_one_by_one()
    {
        var engine = new EngineCore();
        var camera = new SceneObject(engine, "Camera").AddComponent<Camera>();
        var first = new CommandBuffer("First");
        var second = new CommandBuffer("Second");

        // An event with nothing attached gives an empty list, not null, so callers can loop over
        // it without a check.
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.AfterSkybox));
        camera.AddCommandBuffer(CameraEvent.AfterSkybox, first);
        camera.AddCommandBuffer(CameraEvent.AfterSkybox, second);
        Assert.Equal([first, second], camera.GetCommandBuffers(CameraEvent.AfterSkybox));

        camera.RemoveCommandBuffer(CameraEvent.AfterSkybox, first);
        Assert.Equal([second], camera.GetCommandBuffers(CameraEvent.AfterSkybox));
    }

    [Fact]
    public void Commands_recorded_after_attaching_are_part_of_the_list_the_camera_runs()
    {
        var engine = new EngineCore();
        var camera = new SceneObject(engine, "Camera").AddComponent<Camera>();
        var buffer = new CommandBuffer("Late");
        camera.AddCommandBuffer(CameraEvent.AfterSkybox, buffer);

        buffer.DrawMesh(BuiltInMeshes.Cube(), Matrix4x4.Identity, new Material(Shader.Lit));

        // The buffer was empty when attached, so finding the cube here shows that the camera did
        // not take a snapshot of the commands.
        Assert.Single(camera.GetCommandBuffers(CameraEvent.AfterSkybox)[0].Commands);
    }
}
