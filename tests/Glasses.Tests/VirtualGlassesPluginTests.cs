/*
 * Exercises HalvoPlugin end to end against the virtual glasses: queries, asynchronous twins,
 * events and monitoring. A typical test adds its handlers, calls StartMonitoring, runs about half
 * a second of frames until the service is connected, then uses a glasses control or a plugin call
 * and steps the engine so that notifications arrive. Handlers run on the library's thread and
 * write lines to _seen, whose order the test's thread then compares. Handlers must be added before
 * StartMonitoring, because it is that call which puts them into effect.
 */
using System.Collections.Concurrent;
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Tests;

/// <summary>The plugin over the Java bridge against the virtual glasses, as the app meets them.</summary>
[Collection(ProcessWide.Name)]
public sealed class VirtualGlassesPluginTests : IDisposable
{
    private readonly GlassesRig _rig = new();
    /// <summary>
    /// Filled on the library's thread and read on the test's thread, so it has to be a concurrent
    /// collection; being a queue, it also keeps the order of arrival that the tests compare.
    /// </summary>
    private readonly ConcurrentQueue<string> _seen = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void After_start_monitoring_the_service_connects_on_the_librarys_thread()
    {
        var plugin = new HalvoPlugin();
        var threads = new ConcurrentBag<int>();
        plugin.OnServiceStateChanged += s =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            _seen.Enqueue(s.ToString());
        };

        plugin.StartMonitoring();
        // StartMonitoring itself reports nothing. The first frame brings Connecting, and Connected
        // follows within the next half second.
        Assert.Empty(_seen);
        _rig.Engine.Step();
        Assert.Equal(["Connecting"], _seen);
        _rig.RunSeconds(0.5);

        Assert.Equal(["Connecting", "Connected"], _seen);
        // The ids are collected inside the handler, so this checks where the handler really ran,
        // and the next line that it was not the test's own thread.
        Assert.All(threads, id => Assert.Equal(_rig.Glasses.LibraryThreadId, id));
        Assert.NotEqual(Environment.CurrentManagedThreadId, _rig.Glasses.LibraryThreadId);
    }

    [Fact]
    public void The_glasses_start_connected_with_both_links_mr_available_and_off_battery_80_not_charging()
    {
        var plugin = Connected();

        var glass = plugin.GetGlassStatus()!;
        Assert.Equal((State.Success, ConnectionStatus.Connected, ConnectionStatus.Connected, true),
            (glass.State, glass.Data!.BluetoothStatus, glass.Data.WifiStatus, glass.Data.SpacesAvailable));
        Assert.Equal((State.Success, 80), (plugin.GetBatteryLevel()!.State, plugin.GetBatteryLevel()!.Data));
        Assert.Equal(ChargeStatus.Off, plugin.GetChargeStatus()!.Data);
        Assert.Equal((State.Success, SpacesModeStatus.Off), (plugin.GetSpacesModeStatus()!.State, plugin.GetSpacesModeStatus()!.Data));
        Assert.Equal(State.Success, plugin.CheckVersionConsistency()!.State);
        Assert.Equal(VirtualGlasses.LibraryVersion, plugin.GetVersion());
        Assert.True(_rig.Glasses.State.DisplayOn);
    }

    [Fact]
    public void Before_the_service_connects_queries_fail_as_not_connected()
    {
        var plugin = new HalvoPlugin();
        Assert.Equal(State.ServiceNotConnected, plugin.GetGlassStatus()!.State);
        plugin.StartMonitoring();
        _rig.Engine.Step();
        // One frame after the start the service is still connecting, so the query fails in the
        // same way as without monitoring. The version needs no service and is answered regardless.
        Assert.Equal(State.ServiceNotConnected, plugin.GetBatteryLevel()!.State);
        Assert.Equal("1.2.0", plugin.GetVersion());
    }

    /// <summary>Every query and command: a synchronous one gives its result, a twin hands its result to the sink.</summary>
    public static TheoryData<string, Func<IHalvoPlugin, Action<object?>, object?>, string> EveryOperation => new()
    {
        { "CheckVersionConsistency", (p, _) => p.CheckVersionConsistency(), "Success 1.2.0" },
        { "GetGlassStatus", (p, _) => p.GetGlassStatus(), "Success Connected Connected True" },
        { "GetGlassStatusAsync", (p, sink) => Deliver(() => p.GetGlassStatusAsync(sink)), "Success Connected Connected True" },
        { "GetBatteryLevel", (p, _) => p.GetBatteryLevel(), "Success 80" },
        { "GetBatteryLevelAsync", (p, sink) => Deliver(() => p.GetBatteryLevelAsync(sink)), "Success 80" },
        { "GetChargeStatus", (p, _) => p.GetChargeStatus(), "Success Off" },
        { "GetChargeStatusAsync", (p, sink) => Deliver(() => p.GetChargeStatusAsync(sink)), "Success Off" },
        { "SpacesModeOn", (p, _) => p.SpacesModeOn(), "Success 0" },
        { "SpacesModeOnAsync", (p, sink) => Deliver(() => p.SpacesModeOnAsync(sink)), "Success 0" },
        { "SpacesModeOff", (p, _) => p.SpacesModeOff(), "Success 0" },
        { "SpacesModeOffAsync", (p, sink) => Deliver(() => p.SpacesModeOffAsync(sink)), "Success 0" },
        { "SwitchMicrophone", (p, _) => p.SwitchMicrophone(MicMode.Ambient, MicMode.Front, MixMode.On), "Success Ambient Front On" },
        { "SwitchMicrophoneAsync", (p, sink) => Deliver(() => p.SwitchMicrophoneAsync(MicMode.Ambient, MicMode.Front, MixMode.On, sink)), "Success Ambient Front On" },
        { "TransitionToHalvoAppInSpacesMode", (p, _) => p.TransitionToHalvoAppInSpacesMode(), "HalvoAppNotInSpacesMode Off" },
        { "GetSpacesModeStatus", (p, _) => p.GetSpacesModeStatus(), "Success Off" },
        { "GetSpacesModeStatusAsync", (p, sink) => Deliver(() => p.GetSpacesModeStatusAsync(sink)), "Success Off" },
    };

    /// <summary>
    /// Each row is a call and its expected text. A synchronous call returns its result, while an
    /// asynchronous twin goes through Deliver, which returns null, and leaves its result in the
    /// sink.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOperation))]
    public void The_library_answers_every_operation_with_objects_the_conversion_reads(
        string _, Func<IHalvoPlugin, Action<object?>, object?> call, string expected)
    {
        var plugin = Connected();
        var delivered = new ConcurrentQueue<object?>();
        // Started after Connected, so lines from start-up are not captured and the empty log at
        // the end speaks for this one operation.
        using var log = LogCapture.Start();

        var answer = call(plugin, delivered.Enqueue);
        // Asynchronous answers are handed over during a frame; without this step the sink would
        // still be empty.
        _rig.Engine.Step();

        // Null means the result has to be in the sink, exactly once. A synchronous call that
        // wrongly gave null would fail here too, as its sink stays empty.
        var result = answer ?? Assert.Single(delivered);
        // Flattens each result type to one line, so a single string per row is enough.
        // Result<SwitchMicrophoneStatus> for Ambient, Front and On becomes "Success Ambient Front
        // On". A type not listed gives a text starting with "unexpected", which matches no row.
        string text = result switch
        {
            Result<string> r => $"{r.State} {r.Data}",
            Result<int> r => $"{r.State} {r.Data}",
            Result<ChargeStatus> r => $"{r.State} {r.Data}",
            Result<SpacesModeStatus> r => $"{r.State} {r.Data}",
            Result<GlassStatus> r => $"{r.State} {r.Data!.BluetoothStatus} {r.Data.WifiStatus} {r.Data.SpacesAvailable}",
            Result<SwitchMicrophoneStatus> r => $"{r.State} {r.Data!.WearingMicMode} {r.Data.FrontMicMode} {r.Data.MixMode}",
            _ => $"unexpected {result}",
        };
        Assert.Equal(expected, text);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_handler_added_after_start_monitoring_waits_for_the_next_start()
    {
        var plugin = Connected();
        plugin.OnBatteryLevelChanged += level => _seen.Enqueue("late " + level);

        _rig.Glasses.SetBatteryLevel(50);
        _rig.Engine.Step();
        // Connected has already started monitoring, so the handler added since then misses the 50.
        // Starting again brings it in for later changes, but the 50 is not sent afterwards.
        Assert.Empty(_seen);

        plugin.StartMonitoring();
        _rig.Glasses.SetBatteryLevel(40);
        _rig.Engine.Step();
        Assert.Equal(["late 40"], _seen);
    }

    [Fact]
    public void Switching_mr_mode_drops_the_glasses_and_brings_them_back_two_seconds_later()
    {
        var plugin = Connected();
        plugin.OnSpacesModeStatusChanged += s => _seen.Enqueue("mode " + s);
        plugin.OnGlassStatusChanged += g => _seen.Enqueue($"glass {g!.BluetoothStatus} {g.WifiStatus}");
        // Needed a second time, because both handlers were added after Connected had started
        // monitoring.
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        // Drops anything reported during start-up, so the final comparison holds the effects of
        // the mode switch alone.
        _seen.Clear();

        Assert.Equal(State.Success, plugin.SpacesModeOn()!.State);
        // The glasses drop within the call itself, before any frame runs. The mode can still be
        // queried while they are away, but the battery level cannot.
        Assert.False(_rig.Glasses.GlassesConnected);
        Assert.Equal(SpacesModeStatus.On, plugin.GetSpacesModeStatus()!.Data);
        Assert.Equal(State.GlassNotConnected, plugin.GetBatteryLevel()!.State);

        // The two runs bracket the reconnect: at 1.9 s it must not have happened, at 2.1 s it must
        // have.
        _rig.RunSeconds(1.9);
        Assert.False(_rig.Glasses.GlassesConnected);
        _rig.RunSeconds(0.2);
        Assert.True(_rig.Glasses.GlassesConnected);
        // One more frame, so that the notification about the reconnect has arrived before the
        // lines are compared.
        _rig.Engine.Step();

        Assert.Equal(["mode On", "glass Disconnected Disconnected", "glass Connected Connected"], _seen);
        Assert.Equal(SpacesModeStatus.On, plugin.TransitionToHalvoAppInSpacesMode()!.Data);
    }

    [Fact]
    public void Mr_mode_needs_the_glasses_and_their_mr_availability()
    {
        var plugin = Connected();
        _rig.Glasses.SetSpacesAvailable(false);
        Assert.Equal(State.ServiceError, plugin.SpacesModeOn()!.State);
        _rig.Glasses.SetGlassesConnected(false);
        // MR is still unavailable here, so both obstacles apply, and the missing connection is the
        // one reported.
        Assert.Equal(State.GlassNotConnected, plugin.SpacesModeOn()!.State);
        Assert.Equal(State.HalvoAppNotInSpacesMode, plugin.TransitionToHalvoAppInSpacesMode()!.State);
        Assert.Equal(SpacesModeStatus.Off, plugin.GetSpacesModeStatus()!.Data);
    }

    [Fact]
    public void Asynchronous_answers_come_on_the_librarys_thread_at_the_next_frame()
    {
        var plugin = Connected();
        int? thread = null;
        plugin.GetBatteryLevelAsync(r =>
        {
            thread = Environment.CurrentManagedThreadId;
            _seen.Enqueue("battery " + r!.Data);
        });
        plugin.SwitchMicrophoneAsync(MicMode.Wearer, MicMode.Front, MixMode.On, r => _seen.Enqueue($"mic {r!.Data!.WearingMicMode} {r.Data.FrontMicMode} {r.Data.MixMode}"));
        plugin.SpacesModeOnAsync(r => _seen.Enqueue("on " + r!.State));
        // Three requests are waiting and none has answered. A single frame then delivers all of
        // them in the order they were made.
        Assert.Empty(_seen);

        _rig.Engine.Step();

        Assert.Equal(["battery 80", "mic Wearer Front On", "on Success"], _seen);
        Assert.Equal(_rig.Glasses.LibraryThreadId, thread);
        Assert.False(_rig.Glasses.GlassesConnected);
        // The glasses keep the microphone choice as numbers: Wearer, Front and On are stored as 1,
        // 3 and 1.
        Assert.Equal((1, 3, 1), (_rig.Glasses.State.WearingMicMode, _rig.Glasses.State.FrontMicMode, _rig.Glasses.State.MixMode));
    }

    [Fact]
    public void Every_control_reaches_the_app_through_the_plugin()
    {
        var plugin = new HalvoPlugin();
        ListenToTheGlasses(plugin);
        plugin.OnServiceStateChanged += s => _seen.Enqueue("service " + s);
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        // Removes the service lines from start-up, so the list below begins with the first
        // control.
        _seen.Clear();

        var glasses = _rig.Glasses;
        glasses.SetBatteryLevel(57);
        glasses.SetCharging(true);
        glasses.SetDisplayOn(false);
        glasses.SetWifi(LinkStatus.Disconnected);
        glasses.SetBluetooth(LinkStatus.Unknown);
        glasses.SetSpacesAvailable(false);
        glasses.PowerOff();
        // Lets the power-off notifications out before the glasses are connected again.
        _rig.Engine.Step();
        glasses.SetGlassesConnected(true);
        glasses.SetServiceRunning(false);
        _rig.Engine.Step();
        glasses.SetServiceRunning(true);
        _rig.RunSeconds(0.5);

        // SetCharging leaves no line, as no handler here listens for it; the query below checks it
        // instead. Each link or availability change sends the whole glass status, so the three
        // controls give three lines. Power-off shows both links as Disconnected, and connecting
        // again brings back the earlier choice, Unknown and Disconnected. Stopping and starting
        // the service each report two states.
        Assert.Equal(
            [
                "battery 57", "display Off", "glass Connected Disconnected True", "glass Unknown Disconnected True",
                "glass Unknown Disconnected False", "power off", "glass Disconnected Disconnected False",
                "glass Unknown Disconnected False", "service Disconnecting", "service Disconnected",
                "service Connecting", "service Connected",
            ],
            _seen);
        Assert.Equal(ChargeStatus.On, plugin.GetChargeStatus()!.Data);
    }

    [Fact]
    public void A_stopped_service_brings_no_notifications_until_it_runs_again()
    {
        var plugin = new HalvoPlugin();
        ListenToTheGlasses(plugin);
        plugin.OnGlassTouchGestureStatusChanged += _ => _seen.Enqueue("gesture");
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        var glasses = _rig.Glasses;
        glasses.SetBatteryLevel(56);
        _rig.RunSeconds(0.5);
        // Shows that the handlers do hear the glasses, so the silence checked after the stop
        // cannot come from a missing subscription.
        Assert.Equal(["battery 56"], _seen);
        _seen.Clear();

        glasses.SetServiceRunning(false);
        _rig.RunSeconds(0.5);
        glasses.SetBatteryLevel(57);
        glasses.SetDisplayOn(false);
        glasses.SetBluetooth(LinkStatus.Unknown);
        glasses.MakeGesture(TouchPadGesture.TapSingle);
        _rig.RunSeconds(0.5);
        // Half a second of frames has run since the controls were used, so the notifications are
        // held back, not just late.
        Assert.Empty(_seen);
        Assert.Equal(State.ServiceNotConnected, plugin.GetBatteryLevel()!.State);

        glasses.SetServiceRunning(true);
        _rig.RunSeconds(0.5);
        glasses.SetBatteryLevel(58);
        glasses.PowerOff();
        _rig.RunSeconds(0.5);
        // Of the battery levels, only 58 appears: the 57 set while the service was stopped is not
        // sent later, and neither are the display, Bluetooth and gesture changes.
        Assert.Equal(["battery 58", "power off", "glass Disconnected Disconnected True"], _seen);
    }

    /// <summary>
    /// Pairs each named gesture with the type and operation the app receives. A long press has no
    /// type of its own: it comes as a Tap with the operation LongPressInitial.
    /// </summary>
    public static TheoryData<TouchPadGesture, TouchType, TouchOperation> Gestures => new()
    {
        { TouchPadGesture.TapSingle, TouchType.Tap, TouchOperation.Single },
        { TouchPadGesture.TapDouble, TouchType.Tap, TouchOperation.Double },
        { TouchPadGesture.TapTriple, TouchType.Tap, TouchOperation.Triple },
        { TouchPadGesture.SwipePrevious, TouchType.Swipe, TouchOperation.Previous },
        { TouchPadGesture.SwipeNext, TouchType.Swipe, TouchOperation.Next },
        { TouchPadGesture.SwipeUp, TouchType.Swipe, TouchOperation.Up },
        { TouchPadGesture.SwipeDown, TouchType.Swipe, TouchOperation.Down },
        { TouchPadGesture.LongPress, TouchType.Tap, TouchOperation.LongPressInitial },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Touch_pad_gestures_arrive_with_their_type_and_operation(TouchPadGesture gesture, TouchType type, TouchOperation operation)
    {
        var plugin = new HalvoPlugin();
        var received = new ConcurrentQueue<GlassTouchGestureStatus?>();
        plugin.OnGlassTouchGestureStatusChanged += received.Enqueue;
        plugin.StartMonitoring();

        // Monitoring has started but no frame has run, so the service is not yet connected. The
        // gesture must still arrive with the first frame.
        _rig.Glasses.MakeGesture(gesture);
        _rig.Engine.Step();

        var status = Assert.Single(received)!;
        Assert.Equal((type, operation), (status.Type, status.Operation));
    }

    [Fact]
    public void Each_plugin_has_its_own_library_object_and_both_hear_the_glasses()
    {
        var first = new HalvoPlugin();
        var second = new HalvoPlugin();
        first.OnBatteryLevelChanged += l => _seen.Enqueue("first " + l);
        second.OnBatteryLevelChanged += l => _seen.Enqueue("second " + l);
        first.StartMonitoring();
        second.StartMonitoring();
        _rig.RunSeconds(0.5);
        Assert.Equal(2, _rig.Glasses.State.MonitoringClients);

        // While the second plugin is stopped, level 30 reaches the first one alone. Both are
        // started before 31 is set, so both hear it, and starting the first again while it is
        // already monitoring does not make it hear 31 twice.
        second.StopMonitoring();
        _rig.Glasses.SetBatteryLevel(30);
        first.StartMonitoring();
        second.StartMonitoring();
        _rig.Glasses.SetBatteryLevel(31);
        // A single frame delivers both levels, although the set of listeners changed between them:
        // each level goes to those that were monitoring when it was set.
        _rig.Engine.Step();

        Assert.Equal(["first 30", "first 31", "second 31"], _seen);
    }

    [Fact]
    public void A_fixed_step_run_logs_the_same_lines_every_time()
    {
        // Builds a rig, log capture and plugin of its own for each run, so nothing carries over
        // from the first run to the second except process-wide state.
        static IReadOnlyList<string> Run()
        {
            using var rig = new GlassesRig();
            using var log = LogCapture.Start();
            var plugin = new HalvoPlugin();
            plugin.SetLogEnable(true);
            plugin.OnServiceStateChanged += s =>
            {
                Log.Info("state " + s);
                if (s == ServiceState.Connected)
                {
                    // A synchronous call made from inside a callback, on the library's own thread.
                    // It has to answer there without waiting for that same thread.
                    Log.Info("mode on " + plugin.SpacesModeOn()!.State);
                }
            };
            plugin.OnGlassStatusChanged += g => Log.Info("glass " + g!.WifiStatus);
            plugin.StartMonitoring();
            rig.Glasses.MakeGesture(TouchPadGesture.TapDouble);
            plugin.GetChargeStatusAsync(r => Log.Info("charge " + r!.Data));
            for (int frame = 0; frame < 200; frame++)
            {
                // Marks every frame in the log, so a callback that moves to a neighbouring frame
                // makes the two runs differ even if the order of the callbacks stays the same.
                Log.Info("frame " + frame);
                rig.Engine.Step();
            }

            return log.Messages;
        }

        var first = Run();
        // Guards the comparison below: two runs that logged nothing of interest would be equal as
        // well.
        Assert.Contains("[HalvoLibrary] onServiceStateChanged Connected", first);
        Assert.Contains("glass Connected", first);
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// Lets an asynchronous call fit the delegate of the table's rows; the null it returns sends
    /// the theory to the sink for the result.
    /// </summary>
    private static object? Deliver(Action request)
    {
        request();
        return null;
    }

    /// <summary>Battery, display, power-off and glass status, each seen as a line.</summary>
    private void ListenToTheGlasses(HalvoPlugin plugin)
    {
        // Call this before StartMonitoring, since handlers added later wait for the next start.
        plugin.OnBatteryLevelChanged += l => _seen.Enqueue("battery " + l);
        plugin.OnDisplayStatusChanged += d => _seen.Enqueue("display " + d);
        plugin.OnPowerOffChanged += () => _seen.Enqueue("power off");
        plugin.OnGlassStatusChanged += g => _seen.Enqueue($"glass {g!.BluetoothStatus} {g.WifiStatus} {g.SpacesAvailable}");
    }

    /// <summary>
    /// Gives a plugin whose service is connected: StartMonitoring only begins the process, and the
    /// half second of frames completes it. A test that adds handlers to the returned plugin must
    /// call StartMonitoring again before they are heard.
    /// </summary>
    private HalvoPlugin Connected()
    {
        var plugin = new HalvoPlugin();
        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        return plugin;
    }
}
