/*
 * Arms faults on named methods of the simulated glasses and checks what comes out at two levels:
 * Result.Convert applied to the library's raw Java answer, and HalvoPlugin as the app calls it.
 * Malformed answers should become results with a failure state, while Java exceptions should reach
 * the caller. Most tests connect first, arm the fault and then make the call, so the fault can't
 * disturb the connection; the tests of start-up arm it earlier on purpose. Callbacks record into a
 * shared queue, and time passes only as the rig is stepped or run, except where a synchronous
 * answer is late.
 */
using System.Collections.Concurrent;
using HalvoCompanion.App.Service;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Tests;

/// <summary>Faults on demand, seen through the result conversion and through the plugin.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so armed faults, the clock and
    /// the recorded callbacks don't carry over.
    /// </summary>
    private readonly GlassesRig _rig = new();
    private readonly ConcurrentQueue<string> _seen = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Arming_changing_and_clearing_a_fault_each_write_a_line_and_setting_the_same_again_writes_none()
    {
        using var log = LogCapture.Start();

        _rig.Glasses.SetFault("setLogEnable", GlassesFault.JavaException);
        _rig.Glasses.SetFault("setLogEnable", GlassesFault.JavaException);
        // Replacing one fault with another logs only the new arming, with no cleared line for the
        // old one.
        _rig.Glasses.SetFault("setLogEnable", GlassesFault.MissingMethod);
        _rig.Glasses.SetFault("getGlassStatus", GlassesFault.NullAnswer);
        _rig.Glasses.SetFault("setLogEnable", GlassesFault.None);
        // Nothing was armed here, so clearing it writes nothing; ClearFaults then reports only
        // getGlassStatus, the one fault left.
        _rig.Glasses.SetFault("startMonitoring", GlassesFault.None);
        _rig.Glasses.ClearFaults();

        Assert.Equal(
        [
            "[Glasses] fault armed: setLogEnable JavaException",
            "[Glasses] fault armed: setLogEnable MissingMethod",
            "[Glasses] fault armed: getGlassStatus NullAnswer",
            "[Glasses] fault cleared: setLogEnable (was MissingMethod)",
            "[Glasses] fault cleared: getGlassStatus (was NullAnswer)",
        ], log.Messages.Where(m => m.StartsWith("[Glasses] fault", StringComparison.Ordinal)));
    }

    /// <summary>
    /// None is the baseline, and LateAnswer also succeeds because lateness alone doesn't damage the
    /// answer.
    /// </summary>
    public static TheoryData<GlassesFault, State> MalformedAnswers => new()
    {
        { GlassesFault.None, State.Success },
        { GlassesFault.NullAnswer, State.UnexpectedResponseData },
        { GlassesFault.AbsentState, State.UnexpectedResponseData },
        { GlassesFault.AbsentNestedValue, State.UnexpectedResponseData },
        { GlassesFault.LateAnswer, State.Success },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void The_conversion_turns_each_answer_fault_into_a_result(GlassesFault fault, State expected)
    {
        // Matters only to the LateAnswer row, where the synchronous call blocks for this long.
        _rig.Glasses.LateAnswerDelay = 0.01;
        var library = MonitoringLibrary();
        _rig.Glasses.SetFault("getGlassStatus", fault);

        var result = Result<GlassStatus>.Convert(library.CallObject("getGlassStatus"));

        Assert.Equal(expected, result.State);
        // Data must be present exactly when the state is Success, so a failed conversion can't
        // pass off a value.
        Assert.Equal(expected == State.Success, result.Data is not null);
    }

    [Theory]
    [InlineData(GlassesFault.JavaException, "java.lang.IllegalStateException")]
    [InlineData(GlassesFault.MissingMethod, "java.lang.NoSuchMethodError")]
    public void Java_side_failures_leave_the_conversion_and_the_plugin(GlassesFault fault, string javaClass)
    {
        var library = MonitoringLibrary();
        var plugin = ConnectedPlugin();
        _rig.Glasses.SetFault("getBatteryLevel", fault);
        // Faults go by exact method name, so the asynchronous variant has to be armed separately.
        _rig.Glasses.SetFault("getBatteryLevelAsync", fault);

        Assert.Equal(javaClass, Assert.Throws<JavaException>(() => Result<int>.Convert(library.CallObject("getBatteryLevel"))).JavaClassName);
        Assert.Equal(javaClass, Assert.Throws<JavaException>(() => plugin.GetBatteryLevel()).JavaClassName);
        // The exception comes out of the call itself; the callback is not how this failure is
        // reported.
        Assert.Equal(javaClass, Assert.Throws<JavaException>(() => plugin.GetBatteryLevelAsync(_ => { })).JavaClassName);

        // The same plugin answers normally once the fault is lifted, so the earlier exceptions did
        // no lasting harm to it.
        _rig.Glasses.SetFault("getBatteryLevel", GlassesFault.None);
        Assert.Equal(80, plugin.GetBatteryLevel()!.Data);
    }

    /// <summary>
    /// Each row pairs the library method to break with the plugin call that reaches it; the two
    /// must match, or the call succeeds and the row fails.
    /// </summary>
    public static TheoryData<string, GlassesFault, Func<IHalvoPlugin, State>> PluginFaults => new()
    {
        { "getBatteryLevel", GlassesFault.NullAnswer, p => p.GetBatteryLevel()!.State },
        { "getChargeStatus", GlassesFault.AbsentState, p => p.GetChargeStatus()!.State },
        { "switchMicrophone", GlassesFault.AbsentNestedValue, p => p.SwitchMicrophone(MicMode.Wearer, MicMode.Front, MixMode.Off)!.State },
        { "getGlassStatus", GlassesFault.AbsentNestedValue, p => p.GetGlassStatus()!.State },
        { "spacesModeOn", GlassesFault.NullAnswer, p => p.SpacesModeOn()!.State },
    };

    [Theory]
    [MemberData(nameof(PluginFaults))]
    public void Malformed_answers_reach_the_app_as_unexpected_response_data(string method, GlassesFault fault, Func<IHalvoPlugin, State> call)
    {
        var plugin = ConnectedPlugin();
        _rig.Glasses.SetFault(method, fault);
        // Capture begins after connecting, so the single entry expected below belongs to the call;
        // its Info level shows that a malformed answer isn't logged as a warning or error.
        using var log = LogCapture.Start();

        Assert.Equal(State.UnexpectedResponseData, call(plugin));
        Assert.Equal(LogLevel.Info, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void Special_null_answers_of_the_plugin()
    {
        var plugin = ConnectedPlugin();
        _rig.Glasses.SetFault("getVersion", GlassesFault.NullAnswer);
        _rig.Glasses.SetFault("transitionToHalvoAppInSpacesMode", GlassesFault.NullAnswer);
        // These two don't follow the UnexpectedResponseData rule: a null version becomes an empty
        // string, and a null transition becomes Unknown with the mode Off.
        Assert.Equal("", plugin.GetVersion());
        var transition = plugin.TransitionToHalvoAppInSpacesMode()!;
        Assert.Equal((State.Unknown, SpacesModeStatus.Off), (transition.State, transition.Data));
    }

    [Fact]
    public void A_late_asynchronous_answer_comes_the_delay_later_on_the_glasses_clock()
    {
        var plugin = ConnectedPlugin();
        _rig.Glasses.SetFault("getChargeStatusAsync", GlassesFault.LateAnswer);
        _rig.Glasses.LateAnswerDelay = 1.0;

        plugin.GetChargeStatusAsync(r => _seen.Enqueue("charge " + r!.State));
        // The two runs bracket the 1.0 second delay: nothing may arrive by 0.95, and the answer
        // must be there by 1.05.
        _rig.RunSeconds(0.95);
        Assert.Empty(_seen);
        _rig.RunSeconds(0.1);

        Assert.Equal(["charge Success"], _seen);
    }

    [Fact]
    public void A_late_synchronous_answer_blocks_the_caller_then_answers()
    {
        var plugin = ConnectedPlugin();
        _rig.Glasses.LateAnswerDelay = 0.02;
        _rig.Glasses.SetFault("getBatteryLevel", GlassesFault.LateAnswer);
        // The rig isn't run here, so the wait has to happen inside the call, which still returns
        // the usual level.
        Assert.Equal(80, plugin.GetBatteryLevel()!.Data);
    }

    [Fact]
    public void Asynchronous_null_and_malformed_answers_arrive_as_results()
    {
        var plugin = ConnectedPlugin();
        _rig.Glasses.SetFault("getGlassStatusAsync", GlassesFault.NullAnswer);
        _rig.Glasses.SetFault("getSpacesModeStatusAsync", GlassesFault.AbsentState);

        plugin.GetGlassStatusAsync(r => _seen.Enqueue("glass " + r!.State));
        plugin.GetSpacesModeStatusAsync(r => _seen.Enqueue("mode " + r!.State));
        // One step delivers both answers, in the order the calls were made.
        _rig.Engine.Step();

        Assert.Equal(["glass UnexpectedResponseData", "mode UnexpectedResponseData"], _seen);
    }

    [Fact]
    public void A_null_service_state_is_caught_by_its_guard_and_the_library_goes_on()
    {
        var plugin = new HalvoPlugin();
        plugin.OnServiceStateChanged += s => _seen.Enqueue("state " + s);
        // Armed before StartMonitoring so that the first state report already carries null.
        _rig.Glasses.SetFault("onServiceStateChanged", GlassesFault.NullAnswer);
        using var log = LogCapture.Start();

        plugin.StartMonitoring();
        _rig.Engine.Step();
        // Later reports are sound again, so the Connected that follows proves the earlier failure
        // didn't end the callbacks.
        _rig.Glasses.SetFault("onServiceStateChanged", GlassesFault.None);
        _rig.RunSeconds(0.5);

        Assert.Equal(["state Connected"], _seen);
        Assert.Equal(["Error in ServiceStateCallback: Method 'getCode' called on a null Java object."], log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void An_unguarded_callback_error_goes_back_to_the_library_which_logs_it_and_goes_on()
    {
        var plugin = new HalvoPlugin();
        plugin.OnGlassTouchGestureStatusChanged += g => _seen.Enqueue("gesture " + g!.Operation);
        plugin.StartMonitoring();
        // This callback has no guard in the plugin, so the error is logged by the library as a
        // warning, unlike the service state's, which the plugin's guard logs as an error.
        _rig.Glasses.SetFault("onGlassTouchGestureStatusChanged", GlassesFault.AbsentNestedValue);
        using var log = LogCapture.Start();

        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeUp);
        _rig.Engine.Step();
        _rig.Glasses.ClearFaults();
        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeNext);
        _rig.Engine.Step();

        // Only the second gesture arrives: the first failed at getCode before the app's handler
        // was reached.
        Assert.Equal(["gesture Next"], _seen);
        Assert.Equal(
            ["[HalvoLibrary] a callback failed: JavaNullReferenceException: Method 'getCode' called on a null Java object."],
            log.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_step_of_start_monitoring_leaves_the_later_steps_unmade()
    {
        var plugin = new HalvoPlugin();
        plugin.OnPowerOffChanged += () => _seen.Enqueue("power off");
        // The missing method throws partway through StartMonitoring, so the power-off handler
        // hears nothing and no monitoring client is counted.
        _rig.Glasses.SetFault("setDisplayStatusCallback", GlassesFault.MissingMethod);

        Assert.Throws<JavaException>(plugin.StartMonitoring);
        _rig.Glasses.PowerOff();
        _rig.RunSeconds(0.5);

        Assert.Empty(_seen);
        Assert.Equal(0, _rig.Glasses.State.MonitoringClients);
    }

    /// <summary>
    /// Starts monitoring on the bare Java library, without the plugin, so a test can convert its
    /// raw answers; the half second lets the connection complete before any fault is armed.
    /// </summary>
    private JavaObject MonitoringLibrary()
    {
        var library = JavaRuntime.NewObject(LibraryNames.LibraryClass);
        library.Call("startMonitoring", JavaPlayer.CurrentActivity());
        _rig.RunSeconds(0.5);
        return library;
    }

    /// <summary>
    /// The same preparation through the plugin. Faults must be armed after it returns, or they
    /// could strike the start-up.
    /// </summary>
    private HalvoPlugin ConnectedPlugin()
    {
        var plugin = new HalvoPlugin();
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        return plugin;
    }
}
