/*
 * Runs the real start-up, from Start Scene towards Main Scene, with the plugin talking to a
 * virtual glasses library that calls back on its own thread. The constructor wires the glasses,
 * library and plugin together and loads the scene; each test then changes the glasses or sets a
 * fault, steps frames with RunUntil, and reads the switcher's flags, the labels and the log. The
 * log keeps the thread of each line, which lets tests tell library work from main-thread work. The
 * library and plugin registrations are process-wide, so Dispose has to undo them.
 */
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Tests.Startup;

/// <summary>The start-up against the plugin over the virtual glasses' library, whose callbacks come on its own thread.</summary>
[Collection(ProcessWide.Name)]
public sealed class MrModeSwitcherOverGlassesTests : IDisposable
{
    private const string Prefix = "[MrModeSwitcher] ";

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly VirtualGlasses _glasses = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so the log is already listening when
    /// the scene is loaded.
    /// </summary>
    private readonly ThreadLog _log = new();

    public MrModeSwitcherOverGlassesTests()
    {
        // Loading the scene comes last, so that the library, the plugin and the glass connection
        // are in place for whatever the scene's components call.
        _glasses.AttachTo(_engine);
        HalvoLibraryClass.Register(_glasses);
        HalvoPluginProvider.UseForTests(new HalvoPlugin());
        XRPlatform.Of(_engine).GlassConnection = _glasses;
        AppScenes.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(AppScenes.StartScene);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no registration is
    /// left for the next test.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        HalvoLibraryClass.Unregister();
        HalvoPluginProvider.ResetForTests();
        _glasses.Dispose();
    }

    /// <summary>
    /// Looked up in the loaded scenes at each read, so it must be used only while a scene with the
    /// switcher is loaded.
    /// </summary>
    private MrModeSwitcher Switcher => _engine.FindFirst<MrModeSwitcher>()!;

    private IReadOnlyList<string> SwitcherLines => [.. _log.Messages.Where(m => m.StartsWith(Prefix, StringComparison.Ordinal))];

    /// <summary>Runs frames until the condition holds, at most ten seconds of app time.</summary>
    private void RunUntil(Func<bool> condition)
    {
        // 600 frames of 1/60 s make ten seconds. The condition is tested before each step, so one
        // that already holds costs no frame, and it is evaluated once more in the assert below.
        for (int frame = 0; frame < 600 && !condition(); frame++)
        {
            _engine.Step();
        }

        Assert.True(condition(), "the condition did not come true within ten seconds of app time");
    }

    [Fact]
    public void The_service_handler_and_its_MR_sequence_run_on_the_library_thread_and_the_rest_on_the_main_thread()
    {
        RunUntil(() => _engine.Scenes.ActiveScene!.Name == AppScenes.MainScene);

        int main = _engine.MainThreadId;
        // These messages come from the service callback and the MR sequence it starts; the list
        // after this one holds what the glasses' connection causes.
        var serviceSide = _log.Lines.Where(l => l.Message.StartsWith(Prefix + "Service State", StringComparison.Ordinal)
            || l.Message is Prefix + "MRModeSequence start" or Prefix + "BT WiFi OK" or Prefix + "Change MR Mode OK").ToList();
        var mainSide = _log.Lines.Where(l => l.Message.StartsWith(Prefix + "ConnectionStateChanged", StringComparison.Ordinal)
            || l.Message is Prefix + "OnOpenXRAvailable" or Prefix + "OnOpenXRNotAvailable").ToList();

        Assert.NotEmpty(serviceSide);
        Assert.All(serviceSide, l => Assert.Equal(_glasses.LibraryThreadId, l.Thread));
        // Connected, Disconnected and Connected again, each with its OpenXR line: three pairs make
        // six.
        Assert.Equal(6, mainSide.Count);
        Assert.All(mainSide, l => Assert.Equal(main, l.Thread));
        Assert.Equal([Prefix + "HaLVO Service not connected !"], _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
        Assert.True(_glasses.State.SpacesModeOn);
    }

    [Fact]
    public void The_flags_set_on_the_library_thread_are_seen_by_the_main_thread_when_the_glasses_come_back()
    {
        RunUntil(() => Switcher.IsServiceConnected);
        // The service flag is set only after the MR sequence has ended, so once it is true the MR
        // flag can be read without waiting.
        Assert.True(Switcher.IsMRMode);

        RunUntil(() => _engine.Scenes.ActiveScene!.Name == AppScenes.MainScene);
        Assert.Equal(
            [Prefix + "ConnectionStateChanged Connected", Prefix + "OnOpenXRAvailable"],
            SwitcherLines.TakeLast(2));
    }

    [Fact]
    public void A_refused_MR_switch_leaves_MR_mode_unknown_and_a_reconnection_once_MR_is_available_finishes_the_start_up()
    {
        // Set before the first frame runs, so the first MR switch is already refused.
        _glasses.SetSpacesAvailable(false);
        RunUntil(() => Switcher.IsServiceConnected);

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == Prefix + "Change MR Mode failed: ServiceError");
        Assert.DoesNotContain(Prefix + "Change MR Mode OK", SwitcherLines);
        // The service flag is true even though the switch failed, which shows that the two flags
        // are independent.
        Assert.False(Switcher.IsMRMode);
        Assert.False(_glasses.State.SpacesModeOn);

        // What the phone tells the user to do: make MR available, then take the glasses off and on again.
        _glasses.SetSpacesAvailable(true);
        _glasses.SetGlassesConnected(false);
        // The switcher has to see the disconnection before the glasses return; without this wait,
        // both changes could fall between two frames and go unnoticed.
        RunUntil(() => Switcher.GlassConnection == GlassConnectionState.Disconnected);
        _glasses.SetGlassesConnected(true);
        RunUntil(() => _engine.Scenes.ActiveScene!.Name == AppScenes.MainScene);

        // This line was absent after the first attempt, so it can only come from the second.
        Assert.Contains(Prefix + "Change MR Mode OK", SwitcherLines);
        Assert.True(_glasses.State.SpacesModeOn);
        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
    }

    [Fact]
    public void The_service_going_down_clears_the_flag_and_the_next_connection_starts_OpenXR_without_the_scene()
    {
        RunUntil(() => Switcher.IsServiceConnected);
        _glasses.SetServiceRunning(false);
        RunUntil(() => !Switcher.IsServiceConnected);
        Assert.Contains(Prefix + "Service State : Disconnected", SwitcherLines);

        // Asking both sides keeps an old Connected state in the switcher from ending the wait
        // while the glasses themselves are off.
        RunUntil(() => _glasses.GlassesConnected && Switcher.GlassConnection == GlassConnectionState.Connected);

        // A connection that finds the service flag cleared logs this error and stays in Start
        // Scene, although the OpenXR session does start.
        Assert.Equal(Prefix + "HaLVO Service not connected !", SwitcherLines[^1]);
        Assert.Equal(AppScenes.StartScene, _engine.Scenes.ActiveScene!.Name);
        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
    }

    [Fact]
    public void Pause_and_resume_leave_the_handler_subscribed_once()
    {
        RunUntil(() => Switcher.IsServiceConnected);
        _engine.SetPaused(true);
        _engine.SetPaused(false);
        // The log only grows, so skipping this many lines later leaves just those that came after
        // the resume.
        int before = SwitcherLines.Count(l => l.StartsWith(Prefix + "Service State", StringComparison.Ordinal));

        _glasses.SetServiceRunning(false);
        RunUntil(() => !Switcher.IsServiceConnected);
        // Five more frames give a duplicate callback the chance to show up.
        _engine.Run(5);

        // Each state the library reports after the resume reaches the switcher once, not once per subscription.
        var after = SwitcherLines.Where(l => l.StartsWith(Prefix + "Service State", StringComparison.Ordinal)).Skip(before).ToList();
        // A second subscription would log the same state twice, and the list would then differ
        // from its distinct values.
        Assert.Equal(after.Distinct(), after);
        Assert.Single(after, Prefix + "Service State : Disconnected");
    }

    /// <summary>
    /// Each row names a library method, its fault, the start of the last line logged and whether MR
    /// mode ends up on. A null answer does not mean the same everywhere: from getSpacesModeStatus
    /// it still leads to a successful switch, from spacesModeOn to a failed one.
    /// </summary>
    [Theory]
    [InlineData("getGlassStatus", GlassesFault.JavaException, "JavaException: java.lang.IllegalStateException: getGlassStatus failed", false)]
    [InlineData("getGlassStatus", GlassesFault.MissingMethod, "JavaException: java.lang.NoSuchMethodError", false)]
    [InlineData("getGlassStatus", GlassesFault.NullAnswer, "InvalidOperationException: The glass status result carries no status", false)]
    [InlineData("getSpacesModeStatus", GlassesFault.JavaException, "JavaException: java.lang.IllegalStateException: getSpacesModeStatus failed", false)]
    [InlineData("getSpacesModeStatus", GlassesFault.NullAnswer, Prefix + "Change MR Mode OK", true)]
    [InlineData("spacesModeOn", GlassesFault.JavaException, "JavaException: java.lang.IllegalStateException: spacesModeOn failed", false)]
    [InlineData("spacesModeOn", GlassesFault.NullAnswer, Prefix + "Change MR Mode failed: UnexpectedResponseData", false)]
    public void Faults_of_the_library_end_the_sequence_in_the_guard_or_count_as_answers_and_the_service_flag_is_set(
        string method, GlassesFault fault, string lastLine, bool mrMode)
    {
        _glasses.SetFault(method, fault);
        RunUntil(() => Switcher.IsServiceConnected);

        // Drops the library's own messages and the null reference reports, so that the last line
        // left is the sequence's outcome.
        var afterSequence = _log.Lines.SkipWhile(l => l.Message != Prefix + "MRModeSequence start")
            .Where(l => !l.Message.StartsWith("[HalvoLibrary]", StringComparison.Ordinal)
                && !l.Message.StartsWith("JavaNullReferenceException", StringComparison.Ordinal))
            .ToList();
        Assert.StartsWith(lastLine, afterSequence[^1].Message);
        Assert.Equal(mrMode ? LogLevel.Info : LogLevel.Error, afterSequence[^1].Level);
        Assert.All(afterSequence, l => Assert.Equal(_glasses.LibraryThreadId, l.Thread));
        Assert.Equal(mrMode, Switcher.IsMRMode);
    }

    [Fact]
    public void The_start_up_that_plays_by_itself_never_asks_the_user_for_anything()
    {
        var asked = new HashSet<string>();
        // The condition doubles as a probe: before each frame it notes any text in the Waiting 3
        // label, and it ends the wait once Start Scene is left.
        RunUntil(() =>
        {
            if (_engine.Scenes.ActiveScene!.Name != AppScenes.StartScene)
            {
                return true;
            }

            if (_engine.FindAll<TextLabel>().FirstOrDefault(l => l.SceneObject.Name == "Waiting 3") is { Text.Length: > 0 } hint)
            {
                // The time goes into the entry so that a failing assert shows when the user was
                // asked.
                asked.Add($"{_engine.Clock.Time:0.00} s: {hint.Text}");
            }

            return false;
        });

        Assert.Empty(asked);
    }

    /// <summary>
    /// Nine library methods with two faults each give 18 rows. The last value is the plugin method
    /// through which the library call is made, which is the name the phone shows.
    /// </summary>
    public static TheoryData<string, GlassesFault, string> FirstCalls()
    {
        var data = new TheoryData<string, GlassesFault, string>();
        string[] callbacks =
        [
            "setServiceStateCallback", "setGlassStatusCallback", "setBatteryLevelCallback", "setSpacesModeStatusCallback",
            "setDisplayStatusCallback", "setPowerOffCallback", "setGlassTouchGestureStatusCallback", "startMonitoring",
        ];
        foreach (var fault in new[] { GlassesFault.JavaException, GlassesFault.MissingMethod })
        {
            data.Add("setLogEnable", fault, nameof(IHalvoPlugin.SetLogEnable));
            foreach (var method in callbacks)
            {
                data.Add(method, fault, nameof(IHalvoPlugin.StartMonitoring));
            }
        }

        return data;
    }

    /// <summary>
    /// Single throws when no label, or more than one, has this name.
    /// </summary>
    private string Label(string name) => _engine.FindAll<TextLabel>().Single(l => l.SceneObject.Name == name).Text;

    [Theory]
    [MemberData(nameof(FirstCalls))]
    public void A_fault_on_a_first_call_stops_the_start_up_the_phone_says_where_and_a_reload_after_clearing_it_finishes_it(
        string method, GlassesFault fault, string call)
    {
        // The scene is loaded but no frame has run yet, so the fault is there before the start-up
        // makes its first library call.
        _glasses.SetFault(method, fault);
        _engine.Run(3);

        // The engine still catches and logs the error; nothing the strip does brings the start-up back.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("JavaException: ", StringComparison.Ordinal));
        Assert.Equal($"The start-up stopped: {call} failed", Label("Waiting 1"));
        Assert.StartsWith($"at the library's {method} (", Label("Waiting 2"));
        Assert.Equal("Clear the fault, then \"Reload this scene\".", Label("Waiting 3"));
        Assert.Equal("Service: not monitored (the start-up stopped)", Label("Service State"));
        // Turning on the log comes before the glasses are watched, so a failure there leaves them
        // unwatched. A failure in StartMonitoring comes later, when their state is already known.
        Assert.Equal(call == nameof(IHalvoPlugin.SetLogEnable) ? "Glasses: not watched (the start-up stopped)" : "Glasses: Connected", Label("Glasses Connection"));
        _glasses.ClearFaults();
        // Five seconds without the fault show that clearing it does not restart anything by
        // itself.
        _engine.Run(300);
        Assert.Equal(AppScenes.StartScene, _engine.Scenes.ActiveScene!.Name);

        // The reload builds the scene again, and with it a start-up that can run to its end.
        _engine.FindAll<Button>().Single(b => b.SceneObject.Name == "Reload Button").OnClick.Invoke();
        RunUntil(() => _engine.Scenes.ActiveScene!.Name == AppScenes.MainScene);

        Assert.True(XRPlatform.Of(_engine).IsSessionRunning);
        Assert.True(_glasses.State.SpacesModeOn);
    }
}
