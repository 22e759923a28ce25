/*
 * Runs a FloatingPanel in an engine with no XROrigin and checks that it logs one warning over
 * several frames and leaves its position alone.
 */
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>
/// The captured log is shared by the process, so a parallel test could add its own warnings.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class FloatingPanelWarningTests
{
    [Fact]
    public void Without_an_XR_origin_the_panel_warns_once_and_stays_where_the_scene_put_it()
    {
        var engine = new Engine(FrameClock.Fixed());
        using var log = LogCapture.Start();
        var panel = new SceneObject(engine, "Floating Panel");
        panel.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);
        panel.AddComponent<FloatingPanel>(p => p._movementSmoothness = 1f);

        engine.Run(5);

        Assert.Equal(["XROrigin not found. FloatingPanel will not follow the camera."], log.MessagesAt(LogLevel.Warning));
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), panel.Transform.Position);
    }
}
