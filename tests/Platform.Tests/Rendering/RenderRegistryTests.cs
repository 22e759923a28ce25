/*
 * Checks the lists a RenderRegistry keeps for one engine: mesh renderers, cameras and lines that
 * are enabled on active objects. Components are added through a small helper, switched or
 * destroyed, and the same registry object is read again. Order matters as much as content, since
 * Camera.FindMain takes the first main camera that is enabled.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.Tests.Render;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class RenderRegistryTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    private T Add<T>(string name)
        where T : Component, new() => new SceneObject(_engine, name).AddComponent<T>();

    [Fact]
    public void The_lists_hold_the_enabled_components_in_creation_order_through_switching_off_and_on()
    {
        var a = Add<MeshRenderer>("A");
        var b = Add<MeshRenderer>("B");
        var c = Add<MeshRenderer>("C");
        var registry = RenderRegistry.Of(_engine);
        Assert.Equal([a, b, c], registry.MeshRenderers);

        // Disabling the component and switching off its object are two separate ways out of the
        // list, and both are tried.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal([c], registry.MeshRenderers);

        // Back in their places, not at the end, even when switched on before the lists were read.
        c.Enabled = false;
        // The switching on runs b, a, c, so a list that merely appended would come out in that
        // order and fail the check.
        b.SceneObject.SetActive(true);
        a.Enabled = true;
        c.Enabled = true;
        Assert.Equal([a, b, c], registry.MeshRenderers);
    }

    [Fact]
    public void Cameras_and_lines_leave_when_torn_down_and_the_main_camera_is_the_first_enabled_one()
    {
        var plain = Add<Camera>("Plain");
        var main = Add<Camera>("Main");
        main.IsMain = true;
        var second = Add<Camera>("Second main");
        second.IsMain = true;
        var line = Add<LineRenderer>("Line");
        var registry = RenderRegistry.Of(_engine);
        Assert.Equal([plain, main, second], registry.Cameras);
        Assert.Same(main, Camera.FindMain(_engine));

        main.SceneObject.Destroy();
        // The lookup must pass over the destroyed camera at once, before the engine has taken a
        // step.
        Assert.Same(second, Camera.FindMain(_engine));
        line.Destroy();
        _engine.Step();
        Assert.Equal([plain, second], registry.Cameras);
        Assert.Empty(registry.Lines);
    }
}
