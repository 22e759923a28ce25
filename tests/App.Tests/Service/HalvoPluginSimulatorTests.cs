/*
 * Checks what the simulator logs, returns and raises before StartMonitoring, while monitoring and
 * after StopMonitoring. The Queries table pairs an operation's name with a call wrapped in an
 * Answer, so that synchronous and handler-based operations run through the same two theories;
 * Simulations does the like for the operations that raise events. Stocked builds a simulator whose
 * result properties hold the static results of this class, which lets the theories compare by
 * reference. The theories start LogCapture only after their setup, because they compare the
 * captured log as a whole.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so this class takes
/// turns with the plugin tests.
/// </summary>
[Collection(ProcessWide.Name)]
public class HalvoPluginSimulatorTests
{
    /// <summary>
    /// Starts with the parentheses because the tests put the operation's name directly in front of
    /// it.
    /// </summary>
    private const string NotStarted = "() is called, but monitoring is not started. Call StartMonitoring() first.";

    /// <summary>
    /// Each result is a single shared object, so Assert.Same can tell the stored object from a new
    /// one with equal contents.
    /// </summary>
    private static readonly Result<string> Version = new(State.Success, "v", null);
    private static readonly Result<GlassStatus> Glass = new(State.Success, new GlassStatus(), null);
    private static readonly Result<int> Battery = new(State.Success, 64, null);
    private static readonly Result<ChargeStatus> Charge = new(State.Success, ChargeStatus.On, null);
    /// <summary>
    /// Battery, ModeOn and ModeOff share the type Result&lt;int&gt;; separate objects with
    /// different numbers show which property the simulator read.
    /// </summary>
    private static readonly Result<int> ModeOn = new(State.Success, 11, null);
    private static readonly Result<int> ModeOff = new(State.Success, 12, null);
    private static readonly Result<SpacesModeStatus> Spaces = new(State.Success, SpacesModeStatus.On, null);

    /// <summary>Each query or command, called with a recording handler where it has one; gives what it answered.</summary>
    public static TheoryData<string, Func<HalvoPluginSimulator, Answer>> Queries => new()
    {
        { "CheckVersionConsistency", s => Answer.Sync(s.CheckVersionConsistency()) },
        { "GetGlassStatus", s => Answer.Sync(s.GetGlassStatus()) },
        { "GetGlassStatusAsync", s => Answer.Async<GlassStatus>(s.GetGlassStatusAsync) },
        { "GetBatteryLevel", s => Answer.Sync(s.GetBatteryLevel()) },
        { "GetBatteryLevelAsync", s => Answer.Async<int>(s.GetBatteryLevelAsync) },
        { "GetChargeStatus", s => Answer.Sync(s.GetChargeStatus()) },
        { "GetChargeStatusAsync", s => Answer.Async<ChargeStatus>(s.GetChargeStatusAsync) },
        { "SpacesModeOn", s => Answer.Sync(s.SpacesModeOn()) },
        { "SpacesModeOnAsync", s => Answer.Async<int>(s.SpacesModeOnAsync) },
        { "SpacesModeOff", s => Answer.Sync(s.SpacesModeOff()) },
        { "SpacesModeOffAsync", s => Answer.Async<int>(s.SpacesModeOffAsync) },
        { "SwitchMicrophone", s => Answer.Sync(s.SwitchMicrophone(MicMode.Wearer, MicMode.Off, MixMode.On)) },
        { "SwitchMicrophoneAsync", s => Answer.Async<SwitchMicrophoneStatus>(h => s.SwitchMicrophoneAsync(MicMode.Wearer, MicMode.Off, MixMode.On, h)) },
        { "TransitionToHalvoAppInSpacesMode", s => Answer.Sync(s.TransitionToHalvoAppInSpacesMode()) },
        { "GetSpacesModeStatus", s => Answer.Sync(s.GetSpacesModeStatus()) },
        { "GetSpacesModeStatusAsync", s => Answer.Async<SpacesModeStatus>(s.GetSpacesModeStatusAsync) },
    };

    /// <summary>
    /// A refusal is one error line and no event. What the caller gets differs by operation, and the
    /// rest of the test sorts that out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void Before_monitoring_every_query_logs_its_refusal_and_gives_the_not_monitoring_answer(string name, Func<HalvoPluginSimulator, Answer> call)
    {
        var simulator = Stocked();
        // Subscribed before the call, so an event raised by a refused mode command would show up
        // in the list.
        var raised = SpacesModeEvents(simulator);
        using var log = LogCapture.Start();

        var answer = call(simulator);

        Assert.Equal([new LogEntry(LogLevel.Error, "(Simulator) " + name + NotStarted)], log.Entries);
        Assert.Empty(raised);
        // A refused asynchronous call does not run its handler at all, so the log line is the only
        // sign the caller gets.
        if (answer.IsAsync)
        {
            Assert.Equal(0, answer.Calls);
            return;
        }

        // These two refuse with null, while the other synchronous operations give a failed result:
        // GetBatteryLevel, for example, answers ServiceNotConnected with data 0 and no message. A
        // new row in Queries lands in the default branch unless it is named here.
        switch (name)
        {
            case "GetGlassStatus" or "SwitchMicrophone":
                Assert.Null(answer.Result);
                break;
            default:
                AssertFailed(answer.Result, State.ServiceNotConnected);
                break;
        }
    }

    /// <summary>
    /// Here each row must write exactly one information line, raise only the events that belong to
    /// it, and answer exactly once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void While_monitoring_every_query_logs_its_call_and_answers_once(string name, Func<HalvoPluginSimulator, Answer> call)
    {
        var simulator = Stocked();
        var raised = SpacesModeEvents(simulator);
        simulator.StartMonitoring();
        // Started after StartMonitoring, whose own line would otherwise come first in the compared
        // list.
        using var log = LogCapture.Start();

        var answer = call(simulator);

        Assert.Equal([new LogEntry(LogLevel.Info, "(Simulator) " + name + "() is called.")], log.Entries);
        // A synchronous Answer has no handler to count, so its Calls stays 0 even though it holds
        // a result.
        Assert.Equal(answer.IsAsync ? 1 : 0, answer.Calls);

        // Only the four MR mode commands raise the simulator's own events, each its own one.
        string[] expectedRaised = name switch
        {
            "SpacesModeOn" or "SpacesModeOnAsync" => ["on"],
            "SpacesModeOff" or "SpacesModeOffAsync" => ["off"],
            _ => [],
        };
        Assert.Equal(expectedRaised, raised);
        // Dropping "Async" sends both forms of an operation to one case: GetBatteryLevel and
        // GetBatteryLevelAsync both expect Battery. SwitchMicrophone has no stored result and ends
        // as null, which selects the check by contents below. A new row without a case here would
        // take that path too.
        object? expected = name.Replace("Async", "", StringComparison.Ordinal) switch
        {
            "CheckVersionConsistency" => Version,
            "GetGlassStatus" => Glass,
            "GetBatteryLevel" => Battery,
            "GetChargeStatus" => Charge,
            "SpacesModeOn" => ModeOn,
            "SpacesModeOff" => ModeOff,
            "TransitionToHalvoAppInSpacesMode" or "GetSpacesModeStatus" => Spaces,
            _ => null,
        };
        if (expected is null)
        {
            var mic = Assert.IsType<Result<SwitchMicrophoneStatus>>(answer.Result);
            Assert.Equal(State.Success, mic.State);
            // The message is filled in although the state is Success, so success cannot be read
            // from a missing message here.
            Assert.Equal("(Simulator)ErrorMessage", mic.ErrorMessage);
            // The three modes of the call come back in the data, each in its own place.
            Assert.Equal((MicMode.Wearer, MicMode.Off, MixMode.On), (mic.Data!.WearingMicMode, mic.Data.FrontMicMode, mic.Data.MixMode));
        }
        else
        {
            // Stored results are handed out as they are, not copied.
            Assert.Same(expected, answer.Result);
        }
    }

    /// <summary>
    /// While monitoring, a property that was never set gives null rather than a failed result. The
    /// asynchronous form still runs its handler once and passes it that null, which is why Calls is
    /// checked beside Result.
    /// </summary>
    [Fact]
    public void Without_stored_results_the_queries_answer_no_result()
    {
        var simulator = new HalvoPluginSimulator();
        simulator.StartMonitoring();
        Assert.Null(simulator.GetBatteryLevel());
        var async = Answer.Async<int>(simulator.GetBatteryLevelAsync);
        Assert.Equal(1, async.Calls);
        Assert.Null(async.Result);
    }

    /// <summary>
    /// The microphone result is built for each call, so equal arguments still give two separate
    /// objects.
    /// </summary>
    [Fact]
    public void Each_microphone_switch_makes_a_new_result()
    {
        var simulator = new HalvoPluginSimulator();
        simulator.StartMonitoring();
        Assert.NotSame(simulator.SwitchMicrophone(MicMode.Wearer, MicMode.Off, MixMode.On), simulator.SwitchMicrophone(MicMode.Wearer, MicMode.Off, MixMode.On));
    }

    /// <summary>
    /// Both forms of GetSpacesModeStatus and the transition read the same property. It is replaced
    /// between the calls, so a simulator that kept the first result would fail at the second check.
    /// </summary>
    [Fact]
    public void One_stored_spaces_mode_result_answers_three_operations()
    {
        var simulator = new HalvoPluginSimulator();
        simulator.StartMonitoring();
        var first = new Result<SpacesModeStatus>(State.Success, SpacesModeStatus.Off, null);
        simulator.SpacesModeStatusResult = first;
        Assert.Same(first, simulator.GetSpacesModeStatus());
        simulator.SpacesModeStatusResult = Spaces;
        Assert.Same(Spaces, simulator.TransitionToHalvoAppInSpacesMode());
        Assert.Same(Spaces, Answer.Async<SpacesModeStatus>(simulator.GetSpacesModeStatusAsync).Result);
    }

    /// <summary>
    /// GetVersion gives "1.0.0" with an error line while monitoring is off, and "0.0.0" with an
    /// information line while it is on. The last step shows that StopMonitoring brings back the
    /// first behaviour.
    /// </summary>
    [Fact]
    public void The_version_follows_the_monitoring_state()
    {
        var simulator = new HalvoPluginSimulator();
        using var log = LogCapture.Start();

        Assert.Equal("1.0.0", simulator.GetVersion());
        simulator.StartMonitoring();
        Assert.Equal("0.0.0", simulator.GetVersion());
        simulator.StopMonitoring();
        Assert.Equal("1.0.0", simulator.GetVersion());

        // Longer than the other refusals, since it also names the value returned.
        const string refusal = "(Simulator) GetVersion() is called, but monitoring is not started. Call StartMonitoring() first.This returns default value, 1.0.0.";
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, refusal),
                new LogEntry(LogLevel.Info, "(Simulator) StartMonitoring() is called."),
                new LogEntry(LogLevel.Info, "(Simulator) GetVersion() is called."),
                new LogEntry(LogLevel.Info, "(Simulator) StopMonitoring() is called."),
                new LogEntry(LogLevel.Error, refusal),
            ],
            log.Entries);
    }

    /// <summary>
    /// Repeated or unneeded calls are not filtered: StopMonitoring logs without an earlier start,
    /// and the second StartMonitoring logs like the first. SetLogEnable works without monitoring
    /// and does nothing but write its own line.
    /// </summary>
    [Fact]
    public void Monitoring_calls_log_every_time_and_set_log_enable_only_logs()
    {
        var simulator = new HalvoPluginSimulator();
        using var log = LogCapture.Start();

        simulator.SetLogEnable(false);
        // Logging was just set to false, yet this refusal still appears as the second entry below.
        Assert.Equal(State.ServiceNotConnected, simulator.GetBatteryLevel()!.State);
        simulator.StopMonitoring();
        simulator.StartMonitoring();
        simulator.StartMonitoring();
        simulator.SetLogEnable(true);

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "(Simulator) SetLogEnable() is called. enabled: False"),
                new LogEntry(LogLevel.Error, "(Simulator) GetBatteryLevel" + NotStarted),
                new LogEntry(LogLevel.Info, "(Simulator) StopMonitoring() is called."),
                new LogEntry(LogLevel.Info, "(Simulator) StartMonitoring() is called."),
                new LogEntry(LogLevel.Info, "(Simulator) StartMonitoring() is called."),
                new LogEntry(LogLevel.Info, "(Simulator) SetLogEnable() is called. enabled: True"),
            ],
            log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spaces_mode_commands_raise_their_own_event_before_answering(bool on)
    {
        var simulator = Stocked();
        var order = new List<string>();
        simulator.OnSpacesModeOn += () => order.Add("on");
        simulator.OnSpacesModeOff += () => order.Add("off");

        // Called without monitoring first, so the empty list shows that a refused command raises
        // nothing.
        _ = on ? simulator.SpacesModeOn() : simulator.SpacesModeOff();
        Assert.Empty(order);

        simulator.StartMonitoring();
        var sync = on ? simulator.SpacesModeOn() : simulator.SpacesModeOff();
        order.Add("answered");
        // The handler type must be spelled out, because a choice between two method groups has no
        // type of its own to infer.
        Action<Action<Result<int>?>?> async = on ? simulator.SpacesModeOnAsync : simulator.SpacesModeOffAsync;
        async(_ => order.Add("result"));

        string raised = on ? "on" : "off";
        // For on = true the list is "on", "answered", "on", "result". The event comes before the
        // synchronous return and, in the asynchronous form, before the handler runs.
        Assert.Equal([raised, "answered", raised, "result"], order);
        Assert.Same(on ? ModeOn : ModeOff, sync);
    }

    /// <summary>
    /// The null check comes after the monitoring check: the first call below is only refused, and
    /// the same call throws once monitoring runs. GetBatteryLevelAsync, in contrast, accepts a null
    /// handler while monitoring.
    /// </summary>
    [Fact]
    public void Spaces_mode_status_async_requires_its_handler_while_monitoring()
    {
        var simulator = Stocked();
        simulator.GetSpacesModeStatusAsync(null);
        simulator.StartMonitoring();
        Assert.Throws<ArgumentNullException>(() => simulator.GetSpacesModeStatusAsync(null));
        simulator.GetBatteryLevelAsync(null);
    }

    /// <summary>Each Simulate… operation and the event it raises, with a subscriber that records the payload.</summary>
    public static TheoryData<string, Func<HalvoPluginSimulator, List<object?>, Action>> Simulations => new()
    {
        { "SimulateServiceStateChanged", (s, seen) => { s.OnServiceStateChanged += v => seen.Add(v); return () => s.SimulateServiceStateChanged(ServiceState.ConnectionError); } },
        { "SimulateGlassStatusChanged", (s, seen) => { s.OnGlassStatusChanged += v => seen.Add(v); return () => s.SimulateGlassStatusChanged(null); } },
        { "SimulateBatteryLevelChanged", (s, seen) => { s.OnBatteryLevelChanged += v => seen.Add(v); return () => s.SimulateBatteryLevelChanged(55); } },
        { "SimulateSpacesModeStatusChanged", (s, seen) => { s.OnSpacesModeStatusChanged += v => seen.Add(v); return () => s.SimulateSpacesModeStatusChanged((SpacesModeStatus)4); } },
        { "SimulateDisplayStatusChanged", (s, seen) => { s.OnDisplayStatusChanged += v => seen.Add(v); return () => s.SimulateDisplayStatusChanged(DisplayStatus.On); } },
        { "SimulatePowerOffChanged", (s, seen) => { s.OnPowerOffChanged += () => seen.Add("power off"); return s.SimulatePowerOffChanged; } },
        { "SimulateGlassTouchGestureStatusChanged", (s, seen) => { s.OnGlassTouchGestureStatusChanged += v => seen.Add(v); return () => s.SimulateGlassTouchGestureStatusChanged(Gesture); } },
    };

    /// <summary>
    /// Although declared after Simulations, this field is set by the time it is needed, because
    /// that property builds its table only when it is read. One shared object serves as both the
    /// argument and the expected payload.
    /// </summary>
    private static readonly GlassTouchGestureStatus Gesture = HalvoPluginUtility.CreateGlassTouchGestureStatusInstance(TouchType.Tap, TouchOperation.Double, 1, 2, 3)!;

    [Theory]
    [MemberData(nameof(Simulations))]
    public void Simulations_raise_only_while_monitoring_and_pass_the_argument_as_given(string name, Func<HalvoPluginSimulator, List<object?>, Action> arrange)
    {
        var simulator = new HalvoPluginSimulator();
        var seen = new List<object?>();
        // Subscribes once, right away, and returns the action that raises the event. The three
        // later calls of that action therefore meet a single subscriber.
        var simulate = arrange(simulator, seen);

        using (var log = LogCapture.Start())
        {
            simulate();
            Assert.Equal([new LogEntry(LogLevel.Error, "(Simulator) " + name + NotStarted)], log.Entries);
            Assert.Empty(seen);
        }

        simulator.StartMonitoring();
        using (var log = LogCapture.Start())
        {
            simulate();
            simulate();
            // Unlike the queries, a simulation that goes through writes no line.
            Assert.Empty(log.Entries);
        }

        // The null glass status and the cast number 4 must arrive unchanged. The last arm belongs
        // to the gesture row, but it would also catch the name of any new row.
        object? expected = name switch
        {
            "SimulateServiceStateChanged" => ServiceState.ConnectionError,
            "SimulateGlassStatusChanged" => null,
            "SimulateBatteryLevelChanged" => 55,
            "SimulateSpacesModeStatusChanged" => (SpacesModeStatus)4,
            "SimulateDisplayStatusChanged" => DisplayStatus.On,
            "SimulatePowerOffChanged" => "power off",
            _ => Gesture,
        };
        // Two equal notifications in a row both arrive, so an unchanged value is not held back.
        Assert.Equal([expected, expected], seen);
    }

    /// <summary>
    /// Stopping changes only the monitoring state. A count of exactly 1 shows that the restart
    /// neither lost the subscription nor doubled it.
    /// </summary>
    [Fact]
    public void Stored_results_and_subscriptions_survive_stop_monitoring()
    {
        var simulator = Stocked();
        int calls = 0;
        simulator.OnBatteryLevelChanged += _ => calls++;
        simulator.StartMonitoring();
        simulator.StopMonitoring();
        simulator.StartMonitoring();

        simulator.SimulateBatteryLevelChanged(1);
        Assert.Equal(1, calls);
        Assert.Same(Battery, simulator.GetBatteryLevel());
    }

    /// <summary>
    /// Returns the live list that the two subscriptions append to, so it has to be called before
    /// the operation under test.
    /// </summary>
    private static List<string> SpacesModeEvents(HalvoPluginSimulator simulator)
    {
        var raised = new List<string>();
        simulator.OnSpacesModeOn += () => raised.Add("on");
        simulator.OnSpacesModeOff += () => raised.Add("off");
        return raised;
    }

    /// <summary>
    /// The simulator is new for each test, with monitoring off, but the results in it are the
    /// shared static ones.
    /// </summary>
    private static HalvoPluginSimulator Stocked() => new()
    {
        VersionConsistencyResult = Version,
        GlassStatusResult = Glass,
        BatteryLevelResult = Battery,
        ChargeStatusResult = Charge,
        SpacesModeOnResult = ModeOn,
        SpacesModeOffResult = ModeOff,
        SpacesModeStatusResult = Spaces,
    };

    /// <summary>A new failed result: the state given, the default of its data type and no message.</summary>
    private static void AssertFailed(object? result, State state)
    {
        // Generic results have no common type used here, so each closed type needs its own arm to
        // become one tuple. For Result<int> the expected data is 0, for the two statuses it is
        // Off. A null result matches no typed arm and throws as well.
        var (actual, data, message, expectedData) = result switch
        {
            Result<string> r => (r.State, (object?)r.Data, r.ErrorMessage, (object?)null),
            Result<int> r => (r.State, r.Data, r.ErrorMessage, 0),
            Result<ChargeStatus> r => (r.State, r.Data, r.ErrorMessage, ChargeStatus.Off),
            Result<SpacesModeStatus> r => (r.State, r.Data, r.ErrorMessage, SpacesModeStatus.Off),
            _ => throw new InvalidOperationException($"Unexpected answer {result}"),
        };
        Assert.Equal(state, actual);
        Assert.Equal(expectedData, data);
        Assert.Null(message);
    }

    /// <summary>
    /// Public because the signatures of the public table and theories name it.
    /// </summary>
    public sealed class Answer
    {
        public bool IsAsync { get; private init; }

        public int Calls { get; private set; }

        public object? Result { get; private set; }

        public static Answer Sync(object? result) => new() { Result = result };

        /// <summary>
        /// Passes in a handler that counts its runs and keeps the last result. The count is needed
        /// because a handler given null would otherwise look like one that never ran. The Answer is
        /// returned as soon as the call returns, so the tests rely on the handler having run by
        /// then.
        /// </summary>
        public static Answer Async<T>(Action<Action<Result<T>?>> call)
        {
            var answer = new Answer { IsAsync = true };
            call(r =>
            {
                answer.Calls++;
                answer.Result = r;
            });
            return answer;
        }
    }
}
