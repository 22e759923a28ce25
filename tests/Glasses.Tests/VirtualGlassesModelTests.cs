/*
 * Drives the virtual glasses directly through GlassesRig and checks their own rules: connection,
 * engine attachment, battery limits, restart, MR mode, power-off and log lines. A control changes
 * the glasses' state at once, while timed effects and notifications need engine frames, so tests
 * call a control, run the engine with RunSeconds, Run or Step, and then read State, a plugin's
 * events or the captured log. xUnit builds a new instance for each test, so every test starts from
 * a fresh rig, which Dispose ends.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Glasses.Tests;

[Collection(ProcessWide.Name)]
public sealed class VirtualGlassesModelTests : IDisposable
{
    private readonly GlassesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_connection_source_follows_the_glasses()
    {
        IGlassConnectionSource source = _rig.Glasses;
        Assert.Equal(GlassConnectionState.Connected, source.State);
        _rig.Glasses.SetGlassesConnected(false);
        Assert.Equal(GlassConnectionState.Disconnected, source.State);
        // The switch plans a reconnect even though the glasses are already disconnected. It falls
        // due after two seconds, so a run of 2.1 s is just enough to see it.
        _rig.Glasses.SwitchSpacesMode(true);
        Assert.True(_rig.Glasses.State.ReconnectPending);
        _rig.RunSeconds(2.1);
        Assert.Equal(GlassConnectionState.Connected, source.State);
    }

    [Fact]
    public void Glasses_attached_on_another_thread_to_a_second_engine_follow_it_and_no_longer_the_first()
    {
        Engine? second = null;
        var error = OtherThread(() =>
        {
            // The engine is created on the other thread, so it has to be moved to the test's
            // thread before Run is called on it here.
            second = new Engine(FrameClock.Fixed());
            _rig.Glasses.AttachTo(second);
        });
        Assert.Null(error);
        second!.MoveToCurrentThread();

        double before = _rig.Glasses.Now;
        _rig.RunSeconds(1);
        // Exact equality is meant: a second of frames on the first engine must not move the
        // glasses' clock at all.
        Assert.Equal(before, _rig.Glasses.Now);
        // Sixty fixed frames make about one second, and the 0.9 limit below leaves room for
        // rounding and a frame's difference.
        second.Run(60);
        Assert.True(_rig.Glasses.Now > 0.9, $"the glasses' clock is at {_rig.Glasses.Now} s after a second of the new engine");
    }

    [Fact]
    public void Connecting_by_hand_cancels_a_pending_reconnect()
    {
        _rig.Glasses.SwitchSpacesMode(true);
        _rig.Glasses.SetGlassesConnected(true);
        // Taking the connection away again exposes a surviving reconnect: if the one planned by
        // the mode switch were still pending, it would fall due at 2 s and the glasses would be
        // connected after 2.5 s.
        _rig.Glasses.SetGlassesConnected(false);
        _rig.RunSeconds(2.5);
        Assert.False(_rig.Glasses.GlassesConnected);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_battery_level_outside_0_to_100_is_refused_and_changes_nothing(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Glasses.SetBatteryLevel(level));
        // 80 is the level the glasses start with, so a refused value was neither stored nor
        // clamped to 0 or 100.
        Assert.Equal(80, _rig.Glasses.State.BatteryLevel);
    }

    [Fact]
    public void Frames_with_nothing_due_allocate_nothing()
    {
        // Half a second of frames lets start-up work and first-call costs pass before measuring.
        // The counter covers the current thread alone, so allocations on the library's thread are
        // not part of the result.
        _rig.RunSeconds(0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Engine.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_restart_brings_back_the_defaults_and_stops_earlier_library_objects_until_started_again()
    {
        var plugin = new HalvoPlugin();
        int levels = 0;
        plugin.OnBatteryLevelChanged += _ => levels++;
        plugin.StartMonitoring();
        _rig.Glasses.SetBatteryLevel(10);
        _rig.Glasses.SwitchSpacesMode(true);
        _rig.Glasses.SetFault("getBatteryLevel", Glasses.GlassesFault.NullAnswer);

        // No frame has run since monitoring started, so the change to 10 may still be undelivered
        // here. The count of 0 below covers that change as well as the 20 set after the restart.
        _rig.Glasses.Restart();
        _rig.Glasses.SetBatteryLevel(20);
        // Three seconds outlast the two-second reconnect that the mode switch had planned before
        // the restart.
        _rig.RunSeconds(3);

        Assert.Equal(0, levels);
        var state = _rig.Glasses.State;
        Assert.Equal((true, false, 20, 0), (state.GlassesConnected, state.SpacesModeOn, state.BatteryLevel, state.MonitoringClients));

        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        // The fault set on getBatteryLevel is gone as well, since the query gives the level again.
        Assert.Equal(20, plugin.GetBatteryLevel()!.Data);
        _rig.Glasses.SetBatteryLevel(30);
        _rig.Engine.Step();
        Assert.Equal(1, levels);
    }

    [Fact]
    public void MR_mode_does_not_go_on_while_MR_is_not_available_whoever_asks()
    {
        using var log = LogCapture.Start();
        var plugin = new HalvoPlugin();
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        _rig.Glasses.SetSpacesAvailable(false);

        Assert.False(_rig.Glasses.SwitchSpacesMode(true));
        Assert.Equal(State.ServiceError, plugin.SpacesModeOn()!.State);
        // Longer than the two-second reconnect, so a refused switch that had still planned one
        // would be noticed.
        _rig.RunSeconds(3);

        var state = _rig.Glasses.State;
        Assert.False(state.SpacesModeOn);
        Assert.True(state.GlassesConnected && !state.ReconnectPending);
        Assert.Contains("[Glasses] MR mode cannot go on: MR is not available on the glasses", log.MessagesAt(LogLevel.Warning));

        _rig.Glasses.SetSpacesAvailable(true);
        Assert.True(_rig.Glasses.SwitchSpacesMode(true));
        Assert.True(_rig.Glasses.State.SpacesModeOn);
    }

    /// <summary>
    /// Each row gives a label, the steps, whether glasses and display end up on, and the number of
    /// power-off notifications. In the last row, level 0 powers the glasses off with one
    /// notification; the charger alone does not undo that, but connecting then keeps them on, hence
    /// true and 1. Without the charger, connecting again leaves them off and sends no second
    /// notification.
    /// </summary>
    public static TheoryData<string, Action<VirtualGlasses>, bool, int> EmptyBattery => new()
    {
        { "empty, not charging", g => g.SetBatteryLevel(0), false, 1 },
        { "empty while charging", g => { g.SetCharging(true); g.SetBatteryLevel(0); }, true, 0 },
        { "unplugged when empty", g => { g.SetCharging(true); g.SetBatteryLevel(0); g.SetCharging(false); }, false, 1 },
        { "nearly empty", g => g.SetBatteryLevel(1), true, 0 },
        { "connected again while empty", g => { g.SetBatteryLevel(0); g.SetGlassesConnected(true); }, false, 1 },
        { "plugged in, then connected", g => { g.SetBatteryLevel(0); g.SetCharging(true); g.SetGlassesConnected(true); }, true, 1 },
    };

    [Theory]
    [MemberData(nameof(EmptyBattery))]
    public void At_0_percent_off_the_charger_the_glasses_power_off(string situation, Action<VirtualGlasses> arrange, bool on, int notified)
    {
        var plugin = new HalvoPlugin();
        int powerOffs = 0;
        // Notifications come on the library's thread while the test's thread reads the count,
        // hence the interlocked increment.
        plugin.OnPowerOffChanged += () => Interlocked.Increment(ref powerOffs);
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);

        arrange(_rig.Glasses);
        // A few frames deliver the notifications; without them the count would be read too early.
        _rig.RunSeconds(0.1);

        var state = _rig.Glasses.State;
        Assert.True(on == state.GlassesConnected, situation);
        Assert.True(on == state.DisplayOn, situation);
        Assert.True(notified == powerOffs, $"{situation}: {powerOffs} power-off notifications");
    }

    [Fact]
    public void Charging_display_gestures_and_links_are_logged_as_a_person_reads_them()
    {
        using var log = LogCapture.Start();
        var plugin = new HalvoPlugin();
        plugin.SetLogEnable(true);
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);

        _rig.Glasses.SetCharging(true);
        _rig.Glasses.SetDisplayOn(false);
        _rig.Glasses.MakeGesture(TouchPadGesture.TapDouble);
        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeNext);
        // Raw numbers instead of a named gesture: type 2 is logged as Motion, while operation 12
        // has no name in the log and stays a number, followed by x 3, y 4 and movement 5.
        _rig.Glasses.MakeGesture(2, 12, 3, 4, 5);
        _rig.Glasses.SetWifi(LinkStatus.Unknown);
        _rig.RunSeconds(0.1);

        Assert.Contains("[Glasses] charging (battery 80 %)", log.Messages);
        Assert.Contains("[Glasses] display off", log.Messages);
        Assert.Contains("[HalvoLibrary] onGlassTouchGestureStatusChanged DoubleTap (type Tap, operation Double, x 0, y 0, movement 0)", log.Messages);
        Assert.Contains("[HalvoLibrary] onGlassTouchGestureStatusChanged SwipeNext (type Swipe, operation Next, x 0, y 0, movement 120)", log.Messages);
        Assert.Contains("[HalvoLibrary] onGlassTouchGestureStatusChanged Motion (type Motion, operation 12, x 3, y 4, movement 5)", log.Messages);
        Assert.Contains("[HalvoLibrary] onGlassStatusChanged (Bluetooth Connected, Wi-Fi Unknown, MR available)", log.Messages);
    }

    /// <summary>
    /// Runs the action to its end on a new thread and returns what it threw, or null. An exception
    /// left unhandled on that thread would end the whole test process, and Join makes sure the
    /// result is set before it is read.
    /// </summary>
    private static Exception? OtherThread(Action action)
    {
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(action));
        thread.Start();
        thread.Join();
        return caught;
    }
}
