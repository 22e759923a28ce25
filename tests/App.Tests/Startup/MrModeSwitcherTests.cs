/*
 * Checks how MrModeSwitcher reacts to two inputs: the glasses, which a monitor polls as frames
 * run, and service events, handled at once on the raising thread. A service connection runs the MR
 * sequence (glass status, mode query, switch on if needed) and sets the service flag. When glasses
 * become available the flags decide. Without the service an error is logged and OpenXR starts;
 * with the service but no MR mode the sequence runs and OpenXR stays off; with both, OpenXR
 * starts, after a scene request if asked. A simulator, a glasses switch and a recording loader
 * replace the devices.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.App.Tests.Startup;

[Collection(ProcessWide.Name)]
public sealed class MrModeSwitcherTests : IDisposable
{
    private const string Connected = "[MrModeSwitcher] ConnectionStateChanged Connected";
    private const string Disconnected = "[MrModeSwitcher] ConnectionStateChanged Disconnected";
    private const string Available = "[MrModeSwitcher] OnOpenXRAvailable";
    private const string NotAvailable = "[MrModeSwitcher] OnOpenXRNotAvailable";
    private const string NoService = "[MrModeSwitcher] HaLVO Service not connected !";
    private const string SequenceStart = "[MrModeSwitcher] MRModeSequence start";
    private const string LinksOk = "[MrModeSwitcher] BT WiFi OK";
    private const string ModeOff = "[MrModeSwitcher] MR Mode OFF";
    private const string ModeOn = "[MrModeSwitcher] MR Mode ON";
    private const string ChangeOk = "[MrModeSwitcher] Change MR Mode OK";

    private const string AskMode = "(Simulator) GetSpacesModeStatus() is called.";
    private const string AskModeOn = "(Simulator) SpacesModeOn() is called.";

    /// <summary>
    /// Frames within which the monitor is expected to poll at least once, so a changed glasses
    /// state followed by this many frames has been noticed.
    /// </summary>
    private const int PollFrames = 60;

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GlassConnectionSwitch _glasses = new();
    private readonly HalvoPluginSimulator _simulator;
    private readonly RecordingLoader _loader;

    public MrModeSwitcherTests()
    {
        _simulator = new HalvoPluginSimulator();
        HalvoPluginProvider.UseForTests(_simulator);
        // The defaults describe the smooth path: both links up, MR mode off and a switch request
        // that succeeds. Tests change a result after this to steer the sequence elsewhere.
        SetGlassStatus(ConnectionStatus.Connected, ConnectionStatus.Connected, spacesAvailable: true);
        _simulator.SpacesModeStatusResult = new Result<SpacesModeStatus>(State.Success, SpacesModeStatus.Off, null);
        _simulator.SpacesModeOnResult = new Result<int>(State.Success, 0, null);

        var xr = XRPlatform.Of(_engine);
        xr.GlassConnection = _glasses;
        _loader = new RecordingLoader(_engine);
        xr.GeneralSettings = new XRGeneralSettings(new XRLoaderManager([_loader]));
        _engine.Scenes.Register("Main Scene", _ => new SceneObject(_engine, "Main Content"));
    }

    public void Dispose() => _log.Dispose();

    /// <summary>The desktop loader, remembering whether a scene load was pending when the session started.</summary>
    private sealed class RecordingLoader(Engine engine) : XRLoader("Recording Loader")
    {
        /// <summary>
        /// One entry for each session start, in order, so it shows both how often OpenXR started
        /// and whether the scene had been requested first.
        /// </summary>
        public List<bool> LoadPendingAtStart { get; } = [];

        protected override bool OnInitialize() => true;

        protected override void OnStarted() => LoadPendingAtStart.Add(engine.Scenes.HasPendingLoad);
    }

    private bool SessionRunning => XRPlatform.Of(_engine).IsSessionRunning;

    /// <summary>
    /// Leaves out the simulator's call lines and exception lines, which lack the prefix; tests that
    /// care about those read the whole log.
    /// </summary>
    private IReadOnlyList<string> SwitcherLines => [.. _log.Messages.Where(m => m.StartsWith("[MrModeSwitcher] ", StringComparison.Ordinal))];

    private void SetGlassStatus(ConnectionStatus bluetooth, ConnectionStatus wifi, bool spacesAvailable) =>
        _simulator.GlassStatusResult = new Result<GlassStatus>(
            State.Success, HalvoPluginUtility.CreateGlassStatusInstance(bluetooth, wifi, spacesAvailable), null);

    private MrModeSwitcher Start(bool glassesConnected, bool changeScene = false)
    {
        // The state is set before the scene exists so that the first poll, in the frame run below,
        // already sees it.
        _glasses.State = glassesConnected ? GlassConnectionState.Connected : GlassConnectionState.Disconnected;
        _engine.Scenes.Register("Start Scene", _ =>
        {
            var xr = new SceneObject(_engine, "XR");
            xr.AddComponent<GlassConnectionMonitor>();
            xr.AddComponent<DynamicOpenXRLoader>();
            new SceneObject(_engine, "MR Mode Switcher").AddComponent<MrModeSwitcher>(s => s.changeScene = changeScene);
        });
        _engine.Scenes.LoadNow("Start Scene");
        _engine.Step();
        return _engine.FindFirst<MrModeSwitcher>()!;
    }

    /// <summary>Glasses seen at start, then the service connects and MR mode goes on: S and M true.</summary>
    private MrModeSwitcher StartInMRMode(bool changeScene)
    {
        var switcher = Start(glassesConnected: true, changeScene);
        // The service event runs the whole sequence before the call returns, so the flags can be
        // checked at once. Clearing the log afterwards does not touch the loader, which keeps its
        // entry from the session started with the glasses.
        _simulator.SimulateServiceStateChanged(ServiceState.Connected);
        Assert.True(switcher.IsServiceConnected && switcher.IsMRMode);
        _log.Clear();
        return switcher;
    }

    /// <summary>
    /// Each state is held for a full poll interval; setting both without frames between them would
    /// leave the monitor no change to see.
    /// </summary>
    private void Reconnect()
    {
        _glasses.State = GlassConnectionState.Disconnected;
        _engine.Run(PollFrames);
        _glasses.State = GlassConnectionState.Connected;
        _engine.Run(PollFrames);
    }

    [Fact]
    public void Glasses_connected_at_start_are_seen_by_the_first_poll_before_the_service_is_started()
    {
        Start(glassesConnected: true);

        // The whole log is compared to pin the order: the poll reports the glasses before
        // StartMonitoring is called, so the service flag is still false and the NoService error is
        // expected here.
        Assert.Equal(
            [
                "(Simulator) SetLogEnable() is called. enabled: True",
                Connected, Available, NoService,
                "(Simulator) StartMonitoring() is called.",
            ],
            _log.Messages);
        Assert.Equal([NoService], _log.MessagesAt(LogLevel.Error));
        Assert.True(SessionRunning);
    }

    [Fact]
    public void Glasses_disconnected_at_start_log_nothing_until_the_poll_after_they_connect()
    {
        Start(glassesConnected: false);
        _engine.Run(100);
        Assert.Empty(SwitcherLines);

        _glasses.State = GlassConnectionState.Connected;
        _engine.Run(PollFrames);

        Assert.Equal([Connected, Available, NoService], SwitcherLines);
        Assert.True(SessionRunning);
    }

    [Theory]
    [InlineData(ServiceState.Connecting, "Connecting")]
    [InlineData(ServiceState.Disconnecting, "Disconnecting")]
    [InlineData(ServiceState.ConnectionError, "ConnectionError")]
    [InlineData(ServiceState.VersionInconsistent, "VersionInconsistent")]
    [InlineData((ServiceState)42, "42")]
    public void Other_service_states_only_log_and_keep_the_service_flag(ServiceState state, string text)
    {
        var switcher = Start(glassesConnected: false);
        foreach (bool connectedBefore in new[] { false, true })
        {
            // Puts the service flag into a known value first. Connected also runs the MR sequence,
            // so the log is cleared before the state under test.
            _simulator.SimulateServiceStateChanged(connectedBefore ? ServiceState.Connected : ServiceState.Disconnected);
            _log.Clear();

            _simulator.SimulateServiceStateChanged(state);

            // An enum value without a name prints as its number, so (ServiceState)42 is expected
            // as the text 42.
            Assert.Equal(["[MrModeSwitcher] Service State : " + text], _log.Messages);
            Assert.Equal(connectedBefore, switcher.IsServiceConnected);
        }
    }

    [Fact]
    public void Service_disconnected_clears_the_service_flag_only()
    {
        var switcher = StartInMRMode(changeScene: false);

        _simulator.SimulateServiceStateChanged(ServiceState.Disconnected);

        Assert.Equal(["[MrModeSwitcher] Service State : Disconnected"], _log.Messages);
        Assert.False(switcher.IsServiceConnected);
        Assert.True(switcher.IsMRMode);
    }

    /// <summary>
    /// Each row holds a name, a change to the simulator, the lines expected after the glass status
    /// call, and whether MR mode ends up on. The change takes the test instance as a parameter
    /// because this data is static. The first two rows show that with a link down the Spaces flag
    /// only picks the message. A failed mode query that carries Off goes on like a plain Off, while
    /// a failed switch request ends the sequence.
    /// </summary>
    public static TheoryData<string, Action<MrModeSwitcherTests>, string[], bool> Sequences => new()
    {
        {
            "Wi-Fi down, MR available", t => t.SetGlassStatus(ConnectionStatus.Connected, ConnectionStatus.Disconnected, true),
            ["[MrModeSwitcher] not Connected"], false
        },
        {
            "Bluetooth unknown, MR not available", t => t.SetGlassStatus(ConnectionStatus.Unknown, ConnectionStatus.Connected, false),
            ["[MrModeSwitcher] Spaces not Available"], false
        },
        {
            "links up, MR not available but already on", t =>
            {
                // With both links up the Spaces flag does not stop the sequence, and a mode
                // already on needs no switch request, so SpacesModeOn is not called.
                t.SetGlassStatus(ConnectionStatus.Connected, ConnectionStatus.Connected, false);
                t._simulator.SpacesModeStatusResult = new Result<SpacesModeStatus>(State.Success, SpacesModeStatus.On, null);
            },
            [LinksOk, AskMode, ModeOn], true
        },
        {
            "MR mode off", _ => { },
            [LinksOk, AskMode, ModeOff, AskModeOn, ChangeOk], true
        },
        {
            "MR mode query failed", t => t._simulator.SpacesModeStatusResult = new Result<SpacesModeStatus>(State.ServiceError, SpacesModeStatus.Off, null),
            [LinksOk, AskMode, ModeOff, AskModeOn, ChangeOk], true
        },
        {
            "MR mode switch refused", t => t._simulator.SpacesModeOnResult = new Result<int>(State.ServiceError, 0, null),
            [LinksOk, AskMode, ModeOff, AskModeOn, "[MrModeSwitcher] Change MR Mode failed: ServiceError"], false
        },
        {
            "MR mode switch refused with a message", t => t._simulator.SpacesModeOnResult = new Result<int>(State.GlassNotConnected, 0, "no glasses"),
            [LinksOk, AskMode, ModeOff, AskModeOn, "[MrModeSwitcher] Change MR Mode failed: GlassNotConnected (no glasses)"], false
        },
        {
            "MR mode switch answered with a number that names no state", t => t._simulator.SpacesModeOnResult = new Result<int>((State)42, 0, null),
            [LinksOk, AskMode, ModeOff, AskModeOn, "[MrModeSwitcher] Change MR Mode failed: 42"], false
        },
        {
            "no glass status", t => t._simulator.GlassStatusResult = null,
            ["[MrModeSwitcher] Status result null"], false
        },
        {
            "no MR mode status", t => t._simulator.SpacesModeStatusResult = null,
            [LinksOk, AskMode, "[MrModeSwitcher] MRMode result null"], false
        },
        {
            "no answer to the MR mode switch", t => t._simulator.SpacesModeOnResult = null,
            [LinksOk, AskMode, ModeOff, AskModeOn, "[MrModeSwitcher] Mode On result null"], false
        },
        {
            "glasses not connected, no data", t => t._simulator.GlassStatusResult = new Result<GlassStatus>(State.GlassNotConnected, null, null),
            ["InvalidOperationException: The glass status result carries no status (state GlassNotConnected)."], false
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Service_connected_runs_the_MR_sequence_and_then_sets_the_service_flag(
        string situation, Action<MrModeSwitcherTests> arrange, string[] afterStart, bool mrMode)
    {
        // Without glasses the monitor triggers nothing, so the service event is the only cause of
        // the lines compared below.
        var switcher = Start(glassesConnected: false);
        arrange(this);
        _log.Clear();

        _simulator.SimulateServiceStateChanged(ServiceState.Connected);

        string[] expected =
        [
            "[MrModeSwitcher] Service State : Connected",
            SequenceStart,
            "(Simulator) GetGlassStatus() is called.",
            .. afterStart,
        ];
        Assert.True(expected.SequenceEqual(_log.Messages), $"{situation}: {string.Join(" | ", _log.Messages)}");

        // A sequence that ends early ends on its one error line; every other line is information.
        string[] errors = mrMode ? [] : [afterStart[^1]];
        Assert.Equal(errors, _log.MessagesAt(LogLevel.Error));
        Assert.Empty(_log.MessagesAt(LogLevel.Warning));
        // The flag is set however the sequence ends, even in the row where an exception is logged.
        Assert.True(switcher.IsServiceConnected, situation);
        Assert.Equal(mrMode, switcher.IsMRMode);
        // The sequence by itself does not start OpenXR; that waits for glasses to become
        // available.
        Assert.False(SessionRunning, situation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reconnecting_glasses_in_MR_mode_start_OpenXR_after_requesting_the_scene_if_asked(bool changeScene)
    {
        StartInMRMode(changeScene);

        _glasses.State = GlassConnectionState.Disconnected;
        _engine.Run(PollFrames);
        Assert.Equal([Disconnected, NotAvailable], SwitcherLines);
        Assert.False(SessionRunning);
        // Losing the glasses stops the session but keeps the loader initialised, so the next start
        // needs only the subsystems.
        Assert.True(XRPlatform.Of(_engine).GeneralSettings!.Manager!.IsInitializationComplete);

        _glasses.State = GlassConnectionState.Connected;
        _engine.Run(PollFrames);

        Assert.Equal([Disconnected, NotAvailable, Connected, Available], SwitcherLines);
        Assert.True(SessionRunning);
        // The first entry is the start with the glasses at launch, when no load was pending. The
        // second is the reconnection: for changeScene true the list is false, true, so the scene
        // was requested before OpenXR started.
        Assert.Equal([false, changeScene], _loader.LoadPendingAtStart);
        Assert.Equal(changeScene ? "Main Scene" : "Start Scene", _engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reconnecting_glasses_with_the_service_up_but_MR_mode_unknown_run_the_sequence_without_OpenXR(bool refused)
    {
        var switcher = Start(glassesConnected: true, changeScene: true);
        // No answer, or a refusal (MR mode not available yet): either way MR mode stays unknown.
        _simulator.SpacesModeOnResult = refused ? new Result<int>(State.ServiceError, 0, null) : null;
        _simulator.SimulateServiceStateChanged(ServiceState.Connected);
        Assert.False(switcher.IsMRMode);
        _simulator.SpacesModeOnResult = new Result<int>(State.Success, 0, null);
        _log.Clear();

        Reconnect();

        Assert.Equal([Disconnected, NotAvailable, Connected, Available, SequenceStart, LinksOk, ModeOff, ChangeOk], SwitcherLines);
        Assert.True(switcher.IsMRMode);
        // The MR flag was still false when the glasses were reported, so this reconnection only
        // runs the sequence; neither OpenXR nor the scene load follows from it, although
        // changeScene is true.
        Assert.False(SessionRunning);
        Assert.Equal("Start Scene", _engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_sequence_that_fails_when_the_glasses_reconnect_is_caught_and_polling_goes_on()
    {
        var switcher = Start(glassesConnected: true);
        // A result without a status makes the sequence throw. The service event below already does
        // so once, and clearing the log leaves only the failure from the reconnection to count.
        _simulator.GlassStatusResult = new Result<GlassStatus>(State.GlassNotConnected, null, null);
        _simulator.SimulateServiceStateChanged(ServiceState.Connected);
        _log.Clear();

        Reconnect();
        // One more change after the failure: its two log lines show that the exception did not
        // stop the monitor from polling.
        _glasses.State = GlassConnectionState.Disconnected;
        _engine.Run(PollFrames);

        const string failure = "InvalidOperationException: The glass status result carries no status (state GlassNotConnected).";
        Assert.Equal([Disconnected, NotAvailable, Connected, Available, SequenceStart, Disconnected, NotAvailable], SwitcherLines);
        Assert.Equal([failure], _log.MessagesAt(LogLevel.Error));
        Assert.True(switcher.IsServiceConnected);
        Assert.False(switcher.IsMRMode);
        Assert.False(SessionRunning);
    }

    [Fact]
    public void Pause_unsubscribes_and_resume_subscribes_once_and_starts_monitoring_again()
    {
        var switcher = Start(glassesConnected: false);
        _log.Clear();

        // Neither the pause nor the tear-down stops monitoring: nothing of the plugin is called.
        _engine.SetPaused(true);
        _simulator.SimulateServiceStateChanged(ServiceState.ConnectionError);
        Assert.Empty(_log.Messages);

        _engine.SetPaused(false);
        // The same event raised once must give one line; a leftover subscription from before the
        // pause would give two.
        _simulator.SimulateServiceStateChanged(ServiceState.ConnectionError);

        Assert.Equal(["(Simulator) StartMonitoring() is called.", "[MrModeSwitcher] Service State : ConnectionError"], _log.Messages);
        _log.Clear();
        switcher.SceneObject.Destroy();
        _engine.Step();
        _simulator.SimulateServiceStateChanged(ServiceState.ConnectionError);
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void The_service_handler_runs_on_the_raising_thread_and_touches_no_scene_object()
    {
        var switcher = Start(glassesConnected: true, changeScene: true);
        int mainThread = Environment.CurrentManagedThreadId;
        int handlerThread = 0;
        _simulator.OnSpacesModeOn += () => handlerThread = Environment.CurrentManagedThreadId;

        var service = new Thread(() => _simulator.SimulateServiceStateChanged(ServiceState.Connected));
        service.Start();
        service.Join();

        Assert.NotEqual(mainThread, handlerThread);
        // Zero would mean the switch request was never made, which the check above alone would let
        // pass.
        Assert.NotEqual(0, handlerThread);
        Assert.Equal([NoService], _log.MessagesAt(LogLevel.Error));
        Assert.True(switcher.IsServiceConnected && switcher.IsMRMode);

        Reconnect();
        Assert.Equal("Main Scene", _engine.Scenes.ActiveScene!.Name);
        Assert.True(SessionRunning);
    }

    [Fact]
    public void The_whole_start_up_ends_in_the_main_scene_with_OpenXR_running()
    {
        Start(glassesConnected: true, changeScene: true);
        _simulator.SimulateServiceStateChanged(ServiceState.Connecting);
        _simulator.SimulateServiceStateChanged(ServiceState.Connected);
        Reconnect();

        Assert.Equal(
            [
                Connected, Available, NoService,
                "[MrModeSwitcher] Service State : Connecting",
                "[MrModeSwitcher] Service State : Connected",
                SequenceStart, LinksOk, ModeOff, ChangeOk,
                Disconnected, NotAvailable,
                Connected, Available,
            ],
            SwitcherLines);
        Assert.Equal("Main Scene", _engine.Scenes.ActiveScene!.Name);
        Assert.True(SessionRunning);
        // The main scene holds no switcher, so the load removed the one from the start scene while
        // the session kept running.
        Assert.Null(_engine.FindFirst<MrModeSwitcher>());
    }

    [Fact]
    public void Service_events_raised_on_another_thread_while_frames_run_leave_the_flags_as_the_last_event_says()
    {
        var switcher = Start(glassesConnected: false);
        var service = new Thread(() =>
        {
            // Even numbers disconnect and odd ones connect: the last, 299, connects, and 150 of
            // the 300 events are connections, as the checks below expect.
            for (int i = 0; i < 300; i++)
            {
                _simulator.SimulateServiceStateChanged(i % 2 == 0 ? ServiceState.Disconnected : ServiceState.Connected);
            }
        });

        service.Start();
        // At least 130 frames run even if the thread finishes early, and 600 is the ceiling if it
        // does not.
        for (int frame = 0; frame < 600 && (service.IsAlive || frame < 130); frame++)
        {
            // Toggles at frames 0, 61, 122 and so on; 61 is one more than PollFrames, so each
            // state can be polled before it changes.
            if (frame % 61 == 0)
            {
                _glasses.State = _glasses.State == GlassConnectionState.Connected ? GlassConnectionState.Disconnected : GlassConnectionState.Connected;
            }

            _engine.Step();
        }

        // The loop may stop at its ceiling with events still to come, so the final state is read
        // only after the thread has ended.
        service.Join();
        Assert.True(switcher.IsServiceConnected);
        Assert.True(switcher.IsMRMode);
        Assert.Equal(150, _log.Messages.Count(m => m == "[MrModeSwitcher] Service State : Connected"));
        // Glasses that are reported while the service flag happens to be false log NoService, so
        // that error may appear in whatever number; a different one would mean the overlap broke
        // the sequence.
        Assert.All(_log.MessagesAt(LogLevel.Error), m => Assert.Equal(NoService, m));
    }
}
