/*
 * Runs a HUD against virtual glasses to check its battery readings, its gesture labels, the change
 * of thread on the way to them and the release of its library object. The rig supplies the engine
 * and the glasses, CreateHud puts a HUD on that engine, and the thread log tells on which thread a
 * message was written. Tests set battery levels and faults before time runs, and let two frames
 * pass after creating the HUD before they check a gesture's labels.
 */
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>The HUD's own plugin over the virtual glasses' library, whose notifications come on the library's thread.</summary>
[Collection(ProcessWide.Name)]
public sealed class DebugHUDOverGlassesTests : IDisposable
{
    private readonly GlassesRig _rig = new();
    private readonly ThreadLog _log = new();

    /// <summary>
    /// The engine is shut down while the rig's glasses still exist; the rig itself goes last.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _rig.Engine.Shutdown();
        _rig.Dispose();
    }

    private HudFixture CreateHud(bool monitoring = true) => new(_rig.Engine, monitoring);

    private void RunSeconds(double seconds) => _rig.RunSeconds(seconds);

    [Fact]
    public void The_battery_is_first_read_about_10_seconds_after_creation_and_then_every_10_seconds()
    {
        _rig.Glasses.SetBatteryLevel(85);
        var hud = CreateHud();

        RunSeconds(9.9);
        Assert.Equal(DebugHudTemplate.NoValue, hud.Battery);
        RunSeconds(0.2);
        Assert.Equal("85%", hud.Battery);

        // Changed just after the first reading, at about 10.1 s. The label must still say 85% at
        // 19.9 s and change by 20.2 s, so it follows the readings and not the level itself.
        _rig.Glasses.SetBatteryLevel(100);
        RunSeconds(9.8);
        Assert.Equal("85%", hud.Battery);
        RunSeconds(0.3);
        Assert.Equal("100%", hud.Battery);
    }

    [Theory]
    [InlineData(GlassesFault.AbsentState, "0%")]
    [InlineData(GlassesFault.NullAnswer, "0%")]
    public void A_failed_battery_answer_shows_its_data_all_the_same(GlassesFault fault, string shown)
    {
        // A level other than 0 makes sure that the 0% shown comes from the failed answer and not
        // from the glasses' real level.
        _rig.Glasses.SetBatteryLevel(42);
        _rig.Glasses.SetFault("getBatteryLevel", fault);
        var hud = CreateHud();

        RunSeconds(10.2);

        Assert.Equal(shown, hud.Battery);
    }

    /// <summary>
    /// Type and operation codes, x, y and movement, then the three label texts. The last row has
    /// codes without a name, 7 and 42, which must appear as plain numbers.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string, string, string> Gestures => new()
    {
        { 1, 9, 120, 45, 3, "Swipe", "LongPressRepeat", "120,45,3" },
        { 0, 1, 0, 0, 0, "Tap", "Double", "0,0,0" },
        { 2, 7, -15, 300, -80, "Motion", "Move", "-15,300,-80" },
        { 7, 42, 1, 2, 3, "7", "42", "1,2,3" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_gesture_handled_on_the_library_thread_shows_on_the_main_thread_in_the_next_frame(
        int type, int operation, int x, int y, int movement, string typeText, string operationText, string coordinates)
    {
        var hud = CreateHud();
        _rig.Engine.Run(2);

        _rig.Glasses.MakeGesture(type, operation, x, y, movement);
        _rig.Engine.Step();
        _rig.Engine.Step();

        Assert.Equal((typeText, operationText, coordinates), hud.Touch);
        // Single also fails if the gesture was delivered twice. The thread that wrote this line is
        // the one the notification ran on.
        var delivered = _log.Lines.Single(l => l.Message.StartsWith("[HalvoLibrary] onGlassTouchGestureStatusChanged", StringComparison.Ordinal));
        Assert.Equal(_rig.Glasses.LibraryThreadId, delivered.Thread);
        Assert.NotEqual(_rig.Engine.MainThreadId, delivered.Thread);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Of_several_gestures_between_two_frames_the_newest_is_shown()
    {
        var hud = CreateHud();
        _rig.Engine.Run(2);

        // No step between the two gestures, so both wait for the same frame and the labels must
        // show the second.
        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeNext);
        _rig.Glasses.MakeGesture(TouchPadGesture.TapDouble);
        _rig.Engine.Run(2);

        Assert.Equal(("Tap", "Double", "0,0,0"), hud.Touch);
    }

    [Fact]
    public void The_HUD_has_a_library_object_of_its_own_beside_the_shared_plugin_and_lets_go_of_it_when_destroyed()
    {
        var shared = new HalvoPlugin();
        int sharedGestures = 0;
        // The handler can run on the library's thread while the test reads the count on its own,
        // hence the interlocked increment and the volatile reads.
        shared.OnGlassTouchGestureStatusChanged += _ => Interlocked.Increment(ref sharedGestures);
        shared.StartMonitoring();
        var hud = CreateHud();
        _rig.Engine.Run(2);

        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeUp);
        _rig.Engine.Run(2);
        Assert.Equal(("Swipe", "Up", "0,0,80"), hud.Touch);
        Assert.Equal(1, Volatile.Read(ref sharedGestures));

        hud.Root.Destroy();
        _rig.Engine.Step();
        // Remembers where the log stood, because the line of the earlier SwipeUp would otherwise
        // match the search below.
        int before = _log.Lines.Count;
        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeDown);
        _rig.Engine.Run(2);

        // Only the HUD's library object had its logging on, and it no longer monitors.
        Assert.Equal(2, Volatile.Read(ref sharedGestures));
        Assert.DoesNotContain(_log.Lines.Skip(before), l => l.Message.StartsWith("[HalvoLibrary] onGlassTouchGestureStatusChanged", StringComparison.Ordinal));
        Assert.Equal(("Swipe", "Up", "0,0,80"), hud.Touch);
        shared.StopMonitoring();
    }

    [Fact]
    public void Without_monitoring_the_battery_and_touch_labels_are_never_written()
    {
        _rig.Glasses.SetBatteryLevel(85);
        var hud = CreateHud(monitoring: false);

        _rig.Glasses.MakeGesture(TouchPadGesture.SwipeNext);
        // Long enough for two battery readings, at about 10 and 20 seconds, had monitoring been
        // on.
        RunSeconds(21);

        Assert.Equal(DebugHudTemplate.NoValue, hud.Battery);
        Assert.Equal((DebugHudTemplate.NoValue, DebugHudTemplate.NoValue, DebugHudTemplate.NoValue), hud.Touch);
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("[HalvoLibrary] ", StringComparison.Ordinal));
    }
}
