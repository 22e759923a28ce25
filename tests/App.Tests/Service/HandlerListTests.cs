/*
 * Checks how the simulator keeps and calls event handlers: their order, duplicates, removal,
 * changes made during a raise, and use from several threads. xUnit builds a new instance of the
 * class for each test, so each starts with its own simulator, already monitoring, and an empty
 * _calls list. A test subscribes recorders, has the simulator raise an event, and compares what
 * the handlers wrote to _calls. The assertions follow the raise directly, so they rely on the
 * handlers having run before the raising call returns. The threaded test counts with
 * CountingRecorder instead, because a List does not support concurrent writes.
 */
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>The event rules, through the simulator, which raises its lists whenever asked.</summary>
public class HandlerListTests
{
    private readonly HalvoPluginSimulator _simulator = new();
    private readonly List<string> _calls = [];

    public HandlerListTests() => _simulator.StartMonitoring();

    [Fact]
    public void Handlers_run_in_subscription_order_and_twice_when_subscribed_twice()
    {
        var a = new Recorder("a", _calls);
        var b = new Recorder("b", _calls);
        _simulator.OnBatteryLevelChanged += a.Battery;
        _simulator.OnBatteryLevelChanged += b.Battery;
        _simulator.OnBatteryLevelChanged += a.Battery;

        _simulator.SimulateBatteryLevelChanged(9);

        Assert.Equal(["a 9", "b 9", "a 9"], _calls);
    }

    /// <summary>
    /// Delegates are equal when they have the same target object and the same method, so a newly
    /// made handler matches the stored ones. From a, b, a the last a goes and a, b remains;
    /// removing the first match instead would give "b 1", "a 1".
    /// </summary>
    [Fact]
    public void Unsubscribing_with_a_new_handler_for_the_same_member_removes_the_last_added_one()
    {
        var a = new Recorder("a", _calls);
        var b = new Recorder("b", _calls);
        _simulator.OnBatteryLevelChanged += a.Battery;
        _simulator.OnBatteryLevelChanged += b.Battery;
        _simulator.OnBatteryLevelChanged += a.Battery;

        _simulator.OnBatteryLevelChanged -= new Action<int>(a.Battery);
        _simulator.SimulateBatteryLevelChanged(1);

        Assert.Equal(["a 1", "b 1"], _calls);
    }

    [Fact]
    public void Unsubscribing_what_was_never_subscribed_changes_nothing()
    {
        var a = new Recorder("a", _calls);
        // Shares the name "a" but is another object. Recorder does not override Equals, so
        // handlers of the two recorders are not equal, and a wrong removal would leave _calls
        // empty.
        var other = new Recorder("a", _calls);
        _simulator.OnBatteryLevelChanged += a.Battery;

        _simulator.OnBatteryLevelChanged -= other.Battery;
        // Right target but wrong method, so this matches nothing either.
        _simulator.OnBatteryLevelChanged -= a.Other;
        // This event has no handlers at all; removing from its empty list must not throw, and the
        // later raise of it must add nothing to _calls.
        _simulator.OnServiceStateChanged -= a.State;
        _simulator.SimulateBatteryLevelChanged(2);
        _simulator.SimulateServiceStateChanged(ServiceState.Connected);

        Assert.Equal(["a 2"], _calls);
    }

    /// <summary>Each of the simulator's nine events: subscribe a recorder's handler, unsubscribe a newly made one, raise.</summary>
    public static TheoryData<string, Action<HalvoPluginSimulator, HandlerRecorder>, Action<HalvoPluginSimulator, HandlerRecorder>, Action<HalvoPluginSimulator>> Events => new()
    {
        { "OnSpacesModeOn", (s, r) => s.OnSpacesModeOn += r.HeardNothing, (s, r) => s.OnSpacesModeOn -= new Action(r.HeardNothing), s => s.SpacesModeOn() },
        { "OnSpacesModeOff", (s, r) => s.OnSpacesModeOff += r.HeardNothing, (s, r) => s.OnSpacesModeOff -= new Action(r.HeardNothing), s => s.SpacesModeOff() },
        { "OnServiceStateChanged", (s, r) => s.OnServiceStateChanged += r.Heard, (s, r) => s.OnServiceStateChanged -= new Action<ServiceState>(r.Heard), s => s.SimulateServiceStateChanged(ServiceState.Connected) },
        { "OnGlassStatusChanged", (s, r) => s.OnGlassStatusChanged += r.Heard, (s, r) => s.OnGlassStatusChanged -= new Action<GlassStatus?>(r.Heard), s => s.SimulateGlassStatusChanged(new GlassStatus()) },
        { "OnBatteryLevelChanged", (s, r) => s.OnBatteryLevelChanged += r.Heard, (s, r) => s.OnBatteryLevelChanged -= new Action<int>(r.Heard), s => s.SimulateBatteryLevelChanged(4) },
        { "OnSpacesModeStatusChanged", (s, r) => s.OnSpacesModeStatusChanged += r.Heard, (s, r) => s.OnSpacesModeStatusChanged -= new Action<SpacesModeStatus>(r.Heard), s => s.SimulateSpacesModeStatusChanged(SpacesModeStatus.On) },
        { "OnDisplayStatusChanged", (s, r) => s.OnDisplayStatusChanged += r.Heard, (s, r) => s.OnDisplayStatusChanged -= new Action<DisplayStatus>(r.Heard), s => s.SimulateDisplayStatusChanged(DisplayStatus.Off) },
        { "OnPowerOffChanged", (s, r) => s.OnPowerOffChanged += r.HeardNothing, (s, r) => s.OnPowerOffChanged -= new Action(r.HeardNothing), s => s.SimulatePowerOffChanged() },
        { "OnGlassTouchGestureStatusChanged", (s, r) => s.OnGlassTouchGestureStatusChanged += r.Heard, (s, r) => s.OnGlassTouchGestureStatusChanged -= new Action<GlassTouchGestureStatus?>(r.Heard), s => s.SimulateGlassTouchGestureStatusChanged(new GlassTouchGestureStatus()) },
    };

    /// <summary>
    /// Runs the same script against each event in the table, so an event whose add, remove or raise
    /// is wired to another event's list fails under its own name. The first argument only labels
    /// the test case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_appends_and_removes_the_last_added_equal_handler(
        string _, Action<HalvoPluginSimulator, HandlerRecorder> subscribe, Action<HalvoPluginSimulator, HandlerRecorder> unsubscribe, Action<HalvoPluginSimulator> raise)
    {
        var a = new HandlerRecorder("a", _calls);
        subscribe(_simulator, a);
        subscribe(_simulator, new HandlerRecorder("b", _calls));
        subscribe(_simulator, a);

        // The list is a, b, a at this point. This call drops the last a, and the next one brings a
        // different recorder with the same name, which matches nothing, so a, b is left for the
        // raise.
        unsubscribe(_simulator, a);
        unsubscribe(_simulator, new HandlerRecorder("a", _calls));
        raise(_simulator);

        Assert.Equal(["a", "b"], _calls);
    }

    /// <summary>
    /// A handler may change the list while it is being called. The running raise must still reach
    /// first, although it was just removed, and must not reach late, although it was just added;
    /// both changes count only for later raises.
    /// </summary>
    [Fact]
    public void A_raise_calls_the_list_as_it_stood_when_the_raise_began()
    {
        var late = new Recorder("late", _calls);
        var first = new Recorder("first", _calls);
        _simulator.OnBatteryLevelChanged += level =>
        {
            _calls.Add("adder");
            _simulator.OnBatteryLevelChanged += late.Battery;
            _simulator.OnBatteryLevelChanged -= first.Battery;
        };
        _simulator.OnBatteryLevelChanged += first.Battery;

        _simulator.SimulateBatteryLevelChanged(3);

        Assert.Equal(["adder", "first 3"], _calls);
    }

    /// <summary>
    /// Each worker round adds two equal handlers and removes one, a net gain of one, so 2000 rounds
    /// must leave 2000 handlers per recorder. A lost addition would give fewer and a lost removal
    /// more. Workers use separate recorders, so no worker can remove another's handler.
    /// </summary>
    [Fact]
    public void Concurrent_subscribers_lose_and_duplicate_nothing_while_events_are_raised()
    {
        const int threads = 6;
        const int rounds = 2000;
        var recorders = Enumerable.Range(0, threads).Select(i => new CountingRecorder()).ToArray();
        // Holds the six workers, the raiser and the test's own thread, eight in all, until each
        // has arrived, so that they compete from the first round. A participant count that does
        // not match the threads would block the test or break the barrier.
        using var start = new Barrier(threads + 2);
        using var stop = new CancellationTokenSource();
        // Written only by the raiser thread and read only after that thread is joined, so it needs
        // no locking.
        int raises = 0;

        var raiser = new Thread(() =>
        {
            start.SignalAndWait();
            while (!stop.IsCancellationRequested)
            {
                _simulator.SimulateBatteryLevelChanged(1);
                raises++;
            }
        });
        var workers = recorders.Select(r => new Thread(() =>
        {
            start.SignalAndWait();
            // Each round adds two and takes one away, always with a newly made handler.
            for (int i = 0; i < rounds; i++)
            {
                _simulator.OnBatteryLevelChanged += r.Count;
                _simulator.OnBatteryLevelChanged += r.Count;
                _simulator.OnBatteryLevelChanged -= new Action<int>(r.Count);
            }
        })).ToArray();

        raiser.Start();
        foreach (var w in workers)
        {
            w.Start();
        }

        start.SignalAndWait();
        foreach (var w in workers)
        {
            w.Join();
        }

        // The raiser is stopped only after the workers have finished, so raises go on while the
        // lists change. It must be joined before the counters are reset, or a late raise would add
        // to them.
        stop.Cancel();
        raiser.Join();
        Assert.True(raises > 0);

        // Clears the counts gathered during the race. The single raise that follows then calls
        // each remaining handler once, which makes Calls equal to the number of handlers still
        // subscribed: 2000.
        foreach (var r in recorders)
        {
            r.Reset();
        }

        _simulator.SimulateBatteryLevelChanged(1);
        Assert.All(recorders, r => Assert.Equal(rounds, r.Calls));
    }

    private sealed class Recorder(string name, List<string> calls)
    {
        public void Battery(int level) => calls.Add($"{name} {level}");

        public void Other(int level) => calls.Add($"{name} other {level}");

        public void State(ServiceState state) => calls.Add($"{name} {state}");
    }

    private sealed class CountingRecorder
    {
        /// <summary>
        /// Raised by the raiser thread during the race and by the test's thread afterwards, hence
        /// the atomic access.
        /// </summary>
        private int _calls;

        public int Calls => Volatile.Read(ref _calls);

        public void Count(int level) => Interlocked.Increment(ref _calls);

        public void Reset() => Volatile.Write(ref _calls, 0);
    }
}
