/*
 * Tests starting and stopping the OpenXR session through DynamicOpenXRLoader, and the status text
 * that XRPlatform gives while no session runs. The loader component works on the XRPlatform of its
 * engine, whose settings hold a loader manager; tests replace or remove these to reach the failing
 * cases. xUnit makes a new instance for each case, so every one begins with a fresh engine and an
 * uninitialised manager.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.Platform.Tests.XR;

public class SessionTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    private XRPlatform Xr => XRPlatform.Of(_engine);

    [Fact]
    public void The_loader_found_is_the_first_on_an_active_object()
    {
        var hidden = new SceneObject(_engine, "Hidden Loader");
        // The hidden loader is added first, so going by order alone would return it.
        hidden.AddComponent<DynamicOpenXRLoader>();
        hidden.SetActive(false);
        var shown = new SceneObject(_engine, "Loader").AddComponent<DynamicOpenXRLoader>();

        Assert.Same(shown, DynamicOpenXRLoader.FindFirst(_engine));
        // With the shown loader destroyed only the hidden one is left, and the lookup gives null
        // without a frame having run.
        shown.SceneObject.Destroy();
        Assert.Null(DynamicOpenXRLoader.FindFirst(_engine));
    }

    [Fact]
    public void Starting_initialises_the_loader_and_stopping_keeps_it_unless_asked()
    {
        var loader = new SceneObject(_engine, "Loader").AddComponent<DynamicOpenXRLoader>();
        var manager = Xr.GeneralSettings!.Manager!;

        loader.StartOpenXR();
        Assert.True(Xr.IsSessionRunning);
        // A null status goes with a running session; a stopped one gives its reason as text.
        Assert.Null(Xr.SessionStatus);

        loader.StopOpenXR(deinitializeLoader: false);
        Assert.False(Xr.IsSessionRunning);
        Assert.True(manager.IsInitializationComplete);

        // The loader is still initialised from the first start, and starting again from that state
        // must work before the full stop below.
        loader.StartOpenXR();
        loader.StopOpenXR(deinitializeLoader: true);
        Assert.False(manager.IsInitializationComplete);
    }

    [Fact]
    public void Starting_without_a_loader_manager_fails_with_a_clear_message_and_stopping_does_nothing()
    {
        var loader = new SceneObject(_engine, "Loader").AddComponent<DynamicOpenXRLoader>();
        Xr.GeneralSettings = new XRGeneralSettings(null);

        var error = Assert.Throws<InvalidOperationException>(loader.StartOpenXR);
        Assert.Contains("no XR loader manager", error.Message);
        // Starting throws without a manager, but stopping must get by without one, even when asked
        // to deinitialise.
        loader.StopOpenXR(deinitializeLoader: true);
        Assert.False(Xr.IsSessionRunning);
    }

    [Fact]
    public void Starting_the_session_off_the_main_thread_throws()
    {
        var loader = new SceneObject(_engine, "Loader").AddComponent<DynamicOpenXRLoader>();

        // The helper returns the exception thrown on the other thread, so it can be checked here.
        var error = OtherThread.Run(loader.StartOpenXR);

        Assert.IsType<InvalidOperationException>(error);
        Assert.False(Xr.IsSessionRunning);
    }

    /// <summary>
    /// The text joins the reason with the state of the glasses, which reads disconnected when no
    /// source is set. The reason names what is missing: settings, then a manager in them, then an
    /// initialised loader, then started subsystems. Initialising alone therefore still leaves the
    /// subsystems stopped.
    /// </summary>
    public static TheoryData<Action<XRPlatform>, string> StoppedSessions => new()
    {
        { _ => { }, "OpenXR session not running (XR loader not initialised; glasses disconnected)" },
        { x => x.GlassConnection = new GlassConnectionSwitch(GlassConnectionState.Connected), "OpenXR session not running (XR loader not initialised; glasses connected)" },
        { x => x.GeneralSettings!.Manager!.InitializeLoaderSync(), "OpenXR session not running (XR subsystems stopped; glasses disconnected)" },
        { x => x.GeneralSettings = new XRGeneralSettings(null), "OpenXR session not running (no XR loader manager; glasses disconnected)" },
        { x => x.GeneralSettings = null, "OpenXR session not running (no XR settings; glasses disconnected)" },
    };

    [Theory]
    [MemberData(nameof(StoppedSessions))]
    public void A_stopped_session_says_why(Action<XRPlatform> arrange, string status)
    {
        arrange(Xr);
        Assert.False(Xr.IsSessionRunning);
        Assert.Equal(status, Xr.SessionStatus);
    }
}
