/*
 * Loads the app's registered scenes into a test engine and checks them through what a user would
 * see and press: label texts, button colours, the active scene and the quit request. The
 * constructor puts a simulator in place of the glasses' service and registers the scenes; each
 * test then loads a scene, steps the engine so that its components run, and acts through Click,
 * the simulator or a GlassConnectionSwitch. Objects are found by name, so renaming one in a scene
 * breaks the tests that look it up. Times are given in frames, about 60 to the second.
 */
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.Scenes;

/// <summary>
/// The simulator is installed through a static call, so tests running in parallel could replace
/// each other's. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AppScenesTests : IDisposable
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    /// <summary>
    /// Started as the fields are set up, before the constructor registers the scenes, so the
    /// capture covers everything a test does.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();
    private readonly HalvoPluginSimulator _simulator = new();

    public AppScenesTests()
    {
        // Has to come before a scene is loaded, so that the components find the simulator from
        // their first frame.
        HalvoPluginProvider.UseForTests(_simulator);
        AppScenes.Register(_engine.Scenes);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so a capture lasts for
    /// one test.
    /// </summary>
    public void Dispose() => _log.Dispose();

    private SceneObject Find(string name) => SceneSearch.Find(_engine, name);

    /// <summary>
    /// Invokes the button's event directly, with no pointer or layout involved. A wrong name throws
    /// in SceneSearch and names the missing object.
    /// </summary>
    private void Click(string buttonName) => Find(buttonName).GetComponent<Button>()!.OnClick.Invoke();

    private string Text(string labelName) => Find(labelName).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_app_starts_in_Start_Scene_and_Main_Scene_comes_second()
    {
        // Order counts as well as content: the first registered name is the scene the app starts
        // in.
        Assert.Equal([AppScenes.StartScene, AppScenes.MainScene, AppScenes.ManualXRScene], _engine.Scenes.Names);
    }

    [Theory]
    [InlineData(AppScenes.StartScene)]
    [InlineData(AppScenes.MainScene)]
    [InlineData(AppScenes.ManualXRScene)]
    public void Every_scene_builds_cleanly_with_an_XR_origin_and_its_head_camera(string scene)
    {
        _engine.Scenes.LoadNow(scene);
        _engine.Run(3);

        Assert.Empty(_log.MessagesAt(LogLevel.Error));
        // Inactive objects are left out, so the origin's camera has to be active as soon as the
        // scene is built.
        var camera = OriginCamera.Find(_engine, includeInactive: false);
        Assert.NotNull(camera);
        Assert.True(camera.IsMain);
        Assert.NotNull(camera.GetComponent<HeadTracking>());
        Assert.NotNull(_engine.FindFirst<AppClose>());
    }

    [Fact]
    public void Start_Scene_holds_what_the_start_up_needs_with_the_switcher_set_to_load_Main_Scene()
    {
        _engine.Scenes.LoadNow(AppScenes.StartScene);
        _engine.Step();

        var switcher = Assert.Single(_engine.FindAll<MrModeSwitcher>());
        Assert.True(switcher.changeScene);
        Assert.Equal("Main Scene", switcher.sceneName);
        Assert.NotNull(GlassConnectionMonitor.InstanceOf(_engine));
        Assert.NotNull(DynamicOpenXRLoader.FindFirst(_engine));
        Assert.Equal("Service: not connected (last state: none yet)", Text("Service State"));
        Assert.Equal("MR mode: not known to be on", Text("MR Mode"));
        Assert.Equal("Glasses: Disconnected", Text("Glasses Connection"));
        Assert.Equal("OpenXR session: stopped", Text("OpenXR Session"));
        Assert.Equal("Waiting for the glasses' service to connect;", Text("Waiting 1"));
        // The third line is kept for the hint to the user, and stays empty while there is nothing
        // to ask.
        Assert.Equal("", Text("Waiting 3"));
        Assert.Equal("Waiting for the glasses' service…", Text("Line"));
    }

    /// <summary>Start Scene with the glasses connected, run until the service has connected and the MR sequence has run.</summary>
    private GlassConnectionSwitch StartUpAfterServiceConnects(bool spacesAvailable, SpacesModeStatus mode)
    {
        var glasses = new GlassConnectionSwitch(GlassConnectionState.Connected);
        // Set before the scene loads, so the start-up components see the glasses connected from
        // their first frame.
        XRPlatform.Of(_engine).GlassConnection = glasses;
        // The simulator's answers must be in place before the service reports itself connected,
        // because that report sets off the queries.
        _simulator.GlassStatusResult = new Result<GlassStatus>(State.Success,
            HalvoPluginUtility.CreateGlassStatusInstance(ConnectionStatus.Connected, ConnectionStatus.Connected, spacesAvailable), null);
        _simulator.SpacesModeStatusResult = new Result<SpacesModeStatus>(State.Success, mode, null);
        _engine.Scenes.LoadNow(AppScenes.StartScene);
        // Lets the scene's components start first, so that they are there to receive the state
        // change.
        _engine.Step();

        _simulator.SimulateServiceStateChanged(ServiceState.Connected);
        _engine.Step();
        return glasses;
    }

    /// <summary>
    /// Reads the labels anew at each use, so it can be compared again after further frames.
    /// </summary>
    private string[] WaitingLines => [Text("Waiting 1"), Text("Waiting 2"), Text("Waiting 3")];

    [Fact]
    public void The_phone_shows_the_start_up_as_the_switcher_sees_it_and_asks_for_help_only_after_two_seconds_without_progress()
    {
        var glasses = StartUpAfterServiceConnects(spacesAvailable: true, SpacesModeStatus.On);

        Assert.Equal("Service: connected (last state: Connected)", Text("Service State"));
        Assert.Equal("MR mode: on", Text("MR Mode"));
        Assert.Equal("Glasses: Connected", Text("Glasses Connection"));
        Assert.Equal("OpenXR session: running", Text("OpenXR Session"));

        // Right after an MR switch the glasses drop and return by themselves: say so, ask nothing yet.
        Assert.Equal(["MR mode is on: the glasses reconnect in it,", "then Main Scene opens.", ""], WaitingLines);
        Assert.Equal("MR mode is on: the glasses reconnect in it…", Text("Line"));
        // 110 frames are about 1.8 s, just short of the two seconds after which the hint appears.
        _engine.Run(110);
        Assert.Equal("", Text("Waiting 3"));

        // As after "Back to Start Scene": MR mode was already on, so they stay, and the user must act.
        _engine.Run(15);
        Assert.Equal("If they stay: the strip's Glasses control off and on.", Text("Waiting 3"));

        // Staying connected did not open Main Scene in the frames above. It takes a drop and a
        // return, which are played here one after the other, each with 61 frames, just over a
        // second, to be noticed.
        glasses.State = GlassConnectionState.Disconnected;
        _engine.Run(61);
        Assert.Equal(["MR mode is on. Waiting for the glasses to", "connect again, then Main Scene opens.", ""], WaitingLines);
        glasses.State = GlassConnectionState.Connected;
        _engine.Run(61);
        Assert.Equal(AppScenes.MainScene, _engine.Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// Connecting may still go on by itself, so it gets no hint yet; the other two states wait for
    /// the user.
    /// </summary>
    [Theory]
    [InlineData(ServiceState.Disconnected, true)]
    [InlineData(ServiceState.ConnectionError, true)]
    [InlineData(ServiceState.Connecting, false)]
    public void A_service_state_only_the_user_changes_gets_its_hint_at_once(ServiceState state, bool atOnce)
    {
        _engine.Scenes.LoadNow(AppScenes.StartScene);
        _engine.Step();

        _simulator.SimulateServiceStateChanged(state);
        _engine.Step();

        // Looked at one frame after the change, well before the two-second limit could have
        // brought up a hint.
        Assert.Equal(atOnce, Text("Waiting 3").Contains("the strip's Service control", StringComparison.Ordinal));
        if (atOnce)
        {
            // The state's enum name appears in the text as it is, for example "The glasses'
            // service is ConnectionError:".
            Assert.Equal($"The glasses' service is {state}:", Text("Waiting 1"));
        }
    }

    [Fact]
    public void A_refused_MR_switch_shows_how_to_have_the_start_up_try_again()
    {
        // Set before the helper runs, because the helper plays the whole MR sequence before it
        // returns.
        _simulator.SpacesModeOnResult = new Result<int>(State.ServiceError, 0, null);
        StartUpAfterServiceConnects(spacesAvailable: false, SpacesModeStatus.Off);

        Assert.Equal("MR mode: not known to be on", Text("MR Mode"));
        Assert.Equal("MR mode is not on. It is switched on when", Text("Waiting 1"));
        Assert.Equal("MR mode is not on: waiting for the glasses", Text("Line"));
        // One frame more than two seconds, so the hint is due.
        _engine.Run(121);
        Assert.Equal("MR available: the strip's Glasses control off and on.", Text("Waiting 3"));
    }

    [Fact]
    public void Main_Scene_says_beside_the_session_whether_the_glasses_are_connected()
    {
        var glasses = new GlassConnectionSwitch(GlassConnectionState.Connected);
        XRPlatform.Of(_engine).GlassConnection = glasses;
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _engine.Step();
        // One label carries both facts. Here the session is stopped while the glasses are
        // connected, and below it is the other way round, so neither half can be taken from the
        // other.
        Assert.Equal("OpenXR session: stopped · glasses: connected", Text("OpenXR Session"));

        // The loader must be initialised before its subsystems can start; together the two calls
        // make the session run.
        XRPlatform.Of(_engine).GeneralSettings!.Manager!.InitializeLoaderSync();
        XRPlatform.Of(_engine).GeneralSettings!.Manager!.StartSubsystems();
        glasses.State = GlassConnectionState.Disconnected;
        _engine.Step();
        Assert.Equal("OpenXR session: running · glasses: disconnected", Text("OpenXR Session"));
    }

    private Color Look(string buttonName) => Find(buttonName).GetComponent<Image>()!.Color;

    [Fact]
    public void The_pointer_mode_in_force_shows_on_its_button_and_the_action_buttons_are_not_in_the_tab_blue()
    {
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _engine.Step();
        // Touchpad is the mode in force on loading. Both buttons are compared at once, so two lit
        // buttons fail as surely as none.
        Assert.Equal((PhoneController.ActiveModeColor, PhoneController.IdleModeColor), (Look("Touchpad Mode Button"), Look("Gyro Mode Button")));

        Click("Gyro Mode Button");
        Assert.Equal((PhoneController.ActiveModeColor, PhoneController.IdleModeColor), (Look("Gyro Mode Button"), Look("Touchpad Mode Button")));
        Assert.Equal(DefaultControls.Accent, Look("Controller Tab"));
        Assert.NotEqual(DefaultControls.Accent, Look("Menu Button"));
        Assert.NotEqual(DefaultControls.Accent, Look("Gyro Reset Button"));

        // Switching back shows that the colours follow the mode in both directions.
        Click("Touchpad Mode Button");
        Assert.Equal((PhoneController.ActiveModeColor, PhoneController.IdleModeColor), (Look("Touchpad Mode Button"), Look("Gyro Mode Button")));
    }

    [Fact]
    public void The_quit_button_of_Start_Scene_stops_the_camera_shuts_XR_down_and_quits()
    {
        _engine.Scenes.LoadNow(AppScenes.StartScene);
        _engine.Step();
        // XR is started first; otherwise the check that it is shut down would hold without the
        // button doing anything.
        DynamicOpenXRLoader.FindFirst(_engine)!.StartOpenXR();

        Click("Quit Button");

        Assert.True(_engine.IsQuitRequested);
        Assert.False(XRPlatform.Of(_engine).GeneralSettings!.Manager!.IsInitializationComplete);
        // The camera's object is still active, since the search leaves out inactive ones; only the
        // component is switched off.
        Assert.False(OriginCamera.Find(_engine, includeInactive: false)!.Enabled);
    }

    [Fact]
    public void Main_Scene_controls_toggle_the_cubes_reload_and_switch_scenes()
    {
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _engine.Step();

        Click("Toggle Cubes Button");
        // SceneSearch does not look at the active state, so the hidden cubes can still be found.
        Assert.False(Find(MainScene.CubesName).ActiveSelf);
        Click("Toggle Cubes Button");
        Assert.True(Find(MainScene.CubesName).ActiveSelf);

        // Hides the cubes again before the reload. Finding them active afterwards proves that the
        // scene was built anew and not merely kept.
        Click("Toggle Cubes Button");
        Click("Reload Button");
        _engine.Step();
        Assert.Equal(AppScenes.MainScene, _engine.Scenes.ActiveScene!.Name);
        Assert.True(Find(MainScene.CubesName).ActiveSelf);

        Click("Manual XR Button");
        // A scene change asked for by a button is given a step before its result is checked, and
        // before the new scene's buttons are looked up.
        _engine.Step();
        Assert.Equal(AppScenes.ManualXRScene, _engine.Scenes.ActiveScene!.Name);
        Click("Main Scene Button");
        _engine.Step();
        Click("Start Scene Button");
        _engine.Step();
        Assert.Equal(AppScenes.StartScene, _engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void The_manual_scene_starts_XR_after_a_second_and_keeps_its_initializer_across_loads()
    {
        _engine.Scenes.LoadNow(AppScenes.ManualXRScene);
        // 70 frames are nearly 1.2 s, enough to pass the one-second delay.
        _engine.Run(70);

        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
        Assert.Contains("XRManualInitializer: 1個のXRControllerが見つかりました", _log.Messages);
        Assert.Equal(1, _engine.CountActive<TrackedController>());

        _engine.Scenes.Load(AppScenes.MainScene);
        _engine.Step();
        // The scene that made the initializer is no longer the active one, so finding it means
        // that it outlived the load, and the session with it.
        Assert.NotNull(_engine.FindFirst<XRManualInitializer>());
        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
    }

    [Fact]
    public void The_manual_scene_says_on_a_later_visit_that_XR_is_not_started_again()
    {
        _engine.Scenes.LoadNow(AppScenes.ManualXRScene);
        _engine.Step();
        Assert.Equal(ManualXRHint.FirstVisit, Text("Hint"));

        _engine.Scenes.Load(AppScenes.MainScene);
        _engine.Step();
        _engine.Scenes.Load(AppScenes.ManualXRScene);
        _engine.Run(2);

        // The initializer from the first visit is kept across loads, as the test above shows, so
        // this visit calls for the other hint.
        Assert.Equal(ManualXRHint.LaterVisit, Text("Hint"));
    }

    [Theory]
    [InlineData("Quit Button", "FusionSceneManager.Quit: quitting at once, XR left as it is")]
    [InlineData("Close Button", "AppClose.QuitApp: stopping the render camera, shutting XR down, then quitting")]
    public void Each_quit_button_of_Main_Scene_says_what_it_does(string button, string line)
    {
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _engine.Step();
        // Drops the lines written while the scene was built, so that only those of the click are
        // compared.
        _log.Clear();

        Click(button);

        // The filter lets other info lines pass, but exactly one may contain "Quit", so a button
        // that set off both ways of quitting would fail.
        Assert.Equal([line], _log.MessagesAt(LogLevel.Info).Where(m => m.Contains("Quit", StringComparison.Ordinal)));
        Assert.True(_engine.IsQuitRequested);
    }
}
