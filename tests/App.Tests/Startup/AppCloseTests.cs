/*
 * Exercises AppClose.QuitApp on an engine of its own and looks at the state it leaves behind. The
 * normal path needs XR running first, so StartXR initialises the loader and then starts the
 * subsystems before the quit. The other path takes the loader manager away and expects the quit to
 * go ahead with one warning.
 */
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.App.Tests.Startup;

[Collection(ProcessWide.Name)]
public class AppCloseTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());

    private XRPlatform Xr => XRPlatform.Of(_engine);

    private void StartXR()
    {
        var manager = Xr.GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        manager.StartSubsystems();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_stops_the_camera_if_set_shuts_XR_down_and_quits(bool withCamera)
    {
        var camera = new SceneObject(_engine, "Camera").AddComponent<Camera>();
        // The camera exists in both cases but is assigned in only one; with withCamera false it
        // must stay enabled, which is why the check below expects !withCamera.
        var close = new SceneObject(_engine, "Close").AddComponent<AppClose>(c => c.renderCamera = withCamera ? camera : null);
        StartXR();

        close.QuitApp();

        Assert.Equal(!withCamera, camera.Enabled);
        Assert.False(Xr.GeneralSettings!.Manager!.IsInitializationComplete);
        Assert.False(Xr.IsSessionRunning);
        Assert.True(_engine.IsQuitRequested);
        Assert.Equal(0, _engine.Run(10));
    }

    [Fact]
    public void Without_a_loader_manager_it_still_quits_and_says_so()
    {
        using var log = LogCapture.Start();
        Xr.GeneralSettings = new XRGeneralSettings(null);
        var close = new SceneObject(_engine, "Close").AddComponent<AppClose>();

        close.QuitApp();

        Assert.True(_engine.IsQuitRequested);
        Assert.Equal(["The app quits without shutting XR down: it has no XR loader manager."], log.MessagesAt(LogLevel.Warning));
    }
}
