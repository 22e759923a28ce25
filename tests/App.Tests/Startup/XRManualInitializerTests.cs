/*
 * Follows XRManualInitializer from scene load to teardown on an engine with a fixed clock. Its
 * start-up waits about a second, then initialises the loader, starts the subsystems and counts the
 * controllers, so tests call Load and run PastTheDelay frames before looking at the result. Other
 * tests disturb that path with missing settings, pauses, focus changes, a duplicate or
 * destruction. Results are read from the captured log and the XR platform's state, and OwnLines
 * separates the component's lines from the platform's.
 */
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Interaction;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.App.Tests.Startup;

[Collection(ProcessWide.Name)]
public sealed class XRManualInitializerTests : IDisposable
{
    private const string Starting = "XRManualInitializer: 手動XR初期化を開始します";
    private const string LoaderReady = "XRManualInitializer: XRローダーを初期化しました: OpenXR Loader";
    private const string SubsystemsStarted = "XRManualInitializer: XRサブシステムを開始しました";
    private const string NoControllers = "XRManualInitializer: XRControllerが見つかりません。XR Originの設定を確認してください。";
    private const string AlreadyInitialised = "XRManualInitializer: XRは既に初期化されています";
    private const string Paused = "XRManualInitializer: アプリケーション一時停止 - XRサブシステムを停止";
    private const string Resumed = "XRManualInitializer: アプリケーション再開 - XRサブシステムを開始";
    private const string Focused = "XRManualInitializer: フォーカス取得 - XRサブシステムを開始";
    private const string ShutDown = "XRManualInitializer: XRを終了しました";

    // Start-up in frame 1 at time 0; the one-second wait is over by frame 62.
    private const int PastTheDelay = 62;

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly LogCapture _log = LogCapture.Start();

    public void Dispose() => _log.Dispose();

    private XRPlatform Xr => XRPlatform.Of(_engine);

    private XRLoaderManager Manager => Xr.GeneralSettings!.Manager!;

    private XRManualInitializer Load(bool debugMode = true, int controllers = 0)
    {
        // The scene count grows with each registration, so a second Load in the same test gets a
        // scene name of its own.
        string name = $"Manual {_engine.Scenes.Count}";
        _engine.Scenes.Register(name, _ =>
        {
            new SceneObject(_engine, "XR Initializer").AddComponent<XRManualInitializer>(i => i.debugMode = debugMode);
            for (int c = 0; c < controllers; c++)
            {
                new SceneObject(_engine, $"Controller {c}").AddComponent<TrackedController>();
            }
        });
        // Loads without running a frame, so a test can still act before the start-up begins. After
        // a second Load the search may find the surviving first component, so tests keep the
        // reference from their first call.
        _engine.Scenes.LoadNow(name);
        return _engine.FindFirst<XRManualInitializer>()!;
    }

    // The component's lines, without those of the XR platform underneath.
    private IReadOnlyList<string> OwnLines =>
        [.. _log.Messages.Where(m => !m.StartsWith("OpenXR session", StringComparison.Ordinal) && !m.StartsWith("XR subsystems", StringComparison.Ordinal))];

    [Theory]
    [InlineData(0, NoControllers)]
    [InlineData(1, "XRManualInitializer: 1個のXRControllerが見つかりました")]
    [InlineData(2, "XRManualInitializer: 2個のXRControllerが見つかりました")]
    public void After_the_delay_the_loader_is_initialised_the_subsystems_started_and_the_controllers_counted(int controllers, string countLine)
    {
        Load(controllers: controllers);
        // Frame 59 is still inside the wait, so only the opening line is there; the second run
        // brings the total to 62.
        _engine.Run(59);
        Assert.Equal([Starting], OwnLines);
        Assert.False(Manager.IsInitializationComplete);

        _engine.Run(PastTheDelay - 59);

        Assert.Equal([Starting, LoaderReady, SubsystemsStarted, countLine], OwnLines);
        Assert.True(Xr.IsSessionRunning);
        Assert.Equal(controllers == 0 ? [NoControllers] : [], _log.MessagesAt(LogLevel.Warning));
    }

    /// <summary>
    /// Each row gives a change to the XR settings, the debug mode, and the level and text of the
    /// one line that must appear either way. The last row breaks nothing: XR starts, and only the
    /// missing controllers are reported.
    /// </summary>
    public static TheoryData<Action<XRPlatform>, bool, LogLevel, string> Failures => new()
    {
        { x => x.GeneralSettings = null, true, LogLevel.Error, "XRStartupConfigが見つかりません。XR Loader Setupが正しく設定されているか確認してください。" },
        { x => x.GeneralSettings = new XRGeneralSettings(null), true, LogLevel.Error, "XRManagerLoaderが見つかりません。" },
        { x => x.GeneralSettings = new XRGeneralSettings(new XRLoaderManager([])), true, LogLevel.Error, "XRローダーの初期化に失敗しました。" },
        { x => x.GeneralSettings = null, false, LogLevel.Error, "XRStartupConfigが見つかりません。XR Loader Setupが正しく設定されているか確認してください。" },
        { x => x.GeneralSettings = new XRGeneralSettings(new XRLoaderManager([])), false, LogLevel.Error, "XRローダーの初期化に失敗しました。" },
        { _ => { }, false, LogLevel.Warning, NoControllers },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_logged_whatever_the_debug_mode_and_information_only_with_it(
        Action<XRPlatform> arrange, bool debugMode, LogLevel level, string line)
    {
        arrange(Xr);
        Load(debugMode);
        _engine.Run(PastTheDelay);

        var expected = debugMode ? new[] { Starting, line } : [line];
        Assert.Equal(expected, OwnLines);
        Assert.Equal([line], _log.MessagesAt(level));
    }

    [Fact]
    public void A_successful_start_without_debug_mode_logs_nothing_of_its_own()
    {
        Load(debugMode: false, controllers: 1);
        _engine.Run(PastTheDelay);

        Assert.Empty(OwnLines);
        Assert.True(Xr.IsSessionRunning);
    }

    [Fact]
    public void XR_already_initialised_when_the_delay_ends_starts_nothing_and_counts_nothing()
    {
        Load();
        // The loader is initialised from outside while the wait is still to come. The component
        // finds it done and leaves the subsystems unstarted, so the session stays off.
        Manager.InitializeLoaderSync();
        _engine.Run(PastTheDelay);

        Assert.Equal([Starting, AlreadyInitialised], OwnLines);
        Assert.False(Xr.IsSessionRunning);
    }

    [Fact]
    public void A_second_initializer_in_a_later_scene_removes_itself_and_the_first_goes_on()
    {
        var first = Load();
        _engine.Run(10);
        Load();
        _engine.Step();

        // The duplicate is gone after one frame and has not written an opening line, which is why
        // Starting appears once in the final list.
        Assert.Equal([first], _engine.FindAll<XRManualInitializer>());
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.False(first.IsDestroyed);

        _engine.Run(PastTheDelay);
        Assert.Equal([Starting, LoaderReady, SubsystemsStarted, NoControllers], OwnLines);
    }

    [Fact]
    public void Removing_a_duplicate_leaves_running_XR_alone()
    {
        Load(controllers: 1);
        _engine.Run(PastTheDelay);
        Assert.True(Xr.IsSessionRunning);

        Load();
        // Tearing down the duplicate must not run the shutdown that destroying the first one does,
        // or the session would end here.
        _engine.Run(2);

        Assert.True(Xr.IsSessionRunning);
        Assert.DoesNotContain(ShutDown, OwnLines);
        Assert.Single(_engine.FindAll<XRManualInitializer>());
    }

    [Fact]
    public void Pausing_before_initialisation_still_stops_and_starts_while_focus_and_teardown_do_nothing()
    {
        var initializer = Load();
        _engine.Step();

        // The start-up has begun but the loader is not initialised. Pausing and resuming act all
        // the same, hence the platform's warning about a missing loader, while focus and teardown
        // stay silent until initialisation is done.
        _engine.SetPaused(true);
        _engine.SetPaused(false);
        _engine.SetFocused(false);
        _engine.SetFocused(true);
        initializer.SceneObject.Destroy();
        _engine.Step();

        Assert.Equal([Starting, Paused, Resumed], OwnLines);
        Assert.Equal(["XR subsystems not started: no XR loader is active."], _log.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void Pause_stops_the_subsystems_and_resume_with_focus_starts_them_once_from_each_hook()
    {
        Load(controllers: 1);
        _engine.Run(PastTheDelay);
        _log.Clear();

        // Losing focus leaves running XR alone.
        _engine.SetFocused(false);
        Assert.Empty(_log.Messages);
        Assert.True(Xr.IsSessionRunning);

        _engine.SetPaused(true);
        Assert.False(Xr.IsSessionRunning);
        _engine.SetPaused(false);
        // Resuming and regaining focus both ask for a start, so both lines appear for one return
        // to the app.
        _engine.SetFocused(true);

        Assert.Equal([Paused, Resumed, Focused], OwnLines);
        Assert.True(Xr.IsSessionRunning);
    }

    [Fact]
    public void Destroying_it_after_initialisation_stops_and_deinitialises_XR()
    {
        var initializer = Load(controllers: 1);
        _engine.Run(PastTheDelay);
        _log.Clear();

        initializer.SceneObject.Destroy();
        _engine.Step();

        Assert.Equal([ShutDown], OwnLines);
        // The full log shows the order: the session stops first and the component's own line comes
        // last.
        Assert.Equal(["OpenXR session stopped", ShutDown], _log.Messages);
        Assert.False(Manager.IsInitializationComplete);
    }

    [Fact]
    public void It_survives_scene_loads()
    {
        var initializer = Load();
        _engine.Scenes.Register("Other", _ => new SceneObject(_engine, "Cube"));
        // The load is requested before the first frame, so the component has to be marked as
        // surviving by the time the load is carried out, and its wait must go on in the other
        // scene.
        _engine.Scenes.Load("Other");
        _engine.Run(PastTheDelay);

        Assert.Equal("Other", _engine.Scenes.ActiveScene!.Name);
        Assert.False(initializer.IsDestroyed);
        Assert.Equal([Starting, LoaderReady, SubsystemsStarted, NoControllers], OwnLines);
    }
}
