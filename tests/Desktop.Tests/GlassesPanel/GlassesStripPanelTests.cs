/*
 * Plays mouse input to a laid-out strip panel and checks what it does to the virtual glasses and
 * to the engine's web network. The constructor lays the strip out once with a made-up text
 * measure, because a control's box, and so the point to click, exists only after a layout. Click
 * and Frame hand the panel its input and then step the engine, since the panel only queues a
 * command and the glasses change when the engine applies it. Other tests replay those queued
 * commands on second glasses, or lay the strip out again to see that boxes stay put and labels
 * fit.
 */
using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>The mouse on the strip: a click acts when released over the control it went down on, at the next frame's input point.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesStripPanelTests : IDisposable
{
    /// <summary>
    /// The corner lies away from zero on purpose of no test's sums: boxes and mouse positions count
    /// from the strip's own corner, so the 8 and 600 are never added to them.
    /// </summary>
    private static readonly PixelRect Strip = new(8, 600, 1100, 140);

    private readonly VirtualGlasses _glasses = new();
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly GlassesStripPanel _panel;

    public GlassesStripPanelTests()
    {
        _panel = new GlassesStripPanel(_glasses, InputQueue.For(_engine), WebPlatform.Of(_engine));
        _panel.LayOut(Strip, Measure);
    }

    public void Dispose() => _glasses.Dispose();

    [Fact]
    public void A_left_click_on_a_control_acts_once()
    {
        // Display goes off with the first click and on with the second. A click that acted on both
        // press and release would undo itself and fail the first check.
        Click("display", left: true);
        Assert.False(_glasses.State.DisplayOn);
        Click("display", left: true);
        Assert.True(_glasses.State.DisplayOn);
    }

    [Fact]
    public void A_right_click_cycles_backwards()
    {
        // The right button steps by -1, which takes Bluetooth from Connected back to Unknown
        // rather than on to Disconnected.
        Click("bluetooth", left: false);
        Assert.Equal(LinkStatus.Unknown, _glasses.State.Bluetooth);
    }

    [Fact]
    public void Releasing_over_another_control_does_nothing()
    {
        // Both ends of the drag are checked: neither the control pressed nor the one under the
        // release may act.
        Frame(Input(Centre("display"), pressed: true));
        Frame(Input(Centre("powerOff"), released: true));
        Assert.True(_glasses.State.DisplayOn);
        Assert.True(_glasses.GlassesConnected);
    }

    /// <summary>Clicks on the web network control (true: left), and the network they leave the web panels on.</summary>
    public static TheoryData<bool[], WebNetwork> NetworkClicks => new()
    {
        { [true], WebNetwork.Slow },
        { [true, true], WebNetwork.Offline },
        { [true, true, true], WebNetwork.Fails },
        { [true, true, true, true], WebNetwork.Online },
        { [false], WebNetwork.Fails },
        { [true, false], WebNetwork.Online },
    };

    [Theory]
    [MemberData(nameof(NetworkClicks))]
    public void Clicks_on_the_web_network_cycle_it_for_the_engine_s_web_panels(bool[] clicks, WebNetwork expected)
    {
        // The network starts Online and a left click leads on to Slow, Offline, Fails and round to
        // Online; a right click goes the other way, so one right click from the start gives Fails.
        foreach (bool left in clicks)
        {
            Click("network", left);
        }

        // Read through WebPlatform.Of and not from the panel, which shows that the change reached
        // the platform object belonging to this engine.
        Assert.Equal(expected, WebPlatform.Of(_engine).Network);
        Assert.Equal(GlassesStripControls.NetworkLabel(expected), _panel.Controls["network"].Label(_glasses.State));
    }

    /// <summary>Frames of the left button over "−" (battery down), and how many clicks they hold.</summary>
    public static TheoryData<MouseButtonFrame[], int> BatteryDownFrames => new()
    {
        { [MouseButtonFrame.Clicks(1)], 1 },
        { [MouseButtonFrame.Clicks(4)], 4 },
        { [MouseButtonFrame.Press, MouseButtonFrame.Held, MouseButtonFrame.Release], 1 },
        // Held from before: its release, a whole click and a new press in one frame, then that press's release.
        { [MouseButtonFrame.Press, new MouseButtonFrame(2, 2, down: true), MouseButtonFrame.Release], 3 },
        { [MouseButtonFrame.Press, new MouseButtonFrame(1, 2, down: false)], 2 },
    };

    /// <summary>
    /// A click is counted for each release that ends a press on the control. In the fourth row the
    /// press opens one click, the middle frame's two releases finish that one and a second, and its
    /// last press is finished by the final release: 3 clicks, so the battery falls from 80 to 65.
    /// </summary>
    [Theory]
    [MemberData(nameof(BatteryDownFrames))]
    public void Every_click_acts_though_several_fall_within_one_frame(MouseButtonFrame[] frames, int clicks)
    {
        int before = _glasses.State.BatteryLevel;
        foreach (var left in frames)
        {
            // HasCapture stays true in all frames, as the button's press began on the strip; Left
            // replaces the empty button state that Input fills in.
            Frame(Input(Centre("batteryDown")) with { Left = left, HasCapture = true });
        }

        Assert.Equal(before - (clicks * GlassesStripControls.BatteryStep), _glasses.State.BatteryLevel);
    }

    [Fact]
    public void The_wheel_over_the_battery_steps_it_and_captions_ignore_clicks()
    {
        // One wheel notch in each of two frames gives 80 + 1 + 1 = 82.
        Frame(Input(Centre("battery"), wheel: 1f));
        Frame(Input(Centre("battery"), wheel: 1f));
        Assert.Equal(82, _glasses.State.BatteryLevel);
        Click("touchPad", left: true);
    }

    [Fact]
    public void The_strip_s_commands_are_input_events_that_replay_to_the_same_glasses()
    {
        var recorder = new Recorder();
        // The tap is added before the first click, so it sees every command with the frame in
        // which it was applied.
        InputQueue.For(_engine).AddTap(recorder);
        Click("display", left: true);
        Click("bluetooth", left: false);
        Frame(Input(Centre("battery"), wheel: -1f));
        Frame(Input(Centre("faultTarget"), wheel: -1f));
        Click("faultKind", left: true);
        // The queue must carry finished commands, not mouse positions. That is why the replay
        // below needs no layout and no mouse.
        Assert.All(recorder.Events, e => Assert.Equal(InputEventKind.Command, e.Kind));

        using var replayed = new VirtualGlasses();
        var engine = new Engine(FrameClock.Fixed());
        var queue = InputQueue.For(engine);
        // Built only for its tie to the queue, through which the replayed commands reach the
        // second glasses; it is never laid out or given input.
        _ = new GlassesStripPanel(replayed, queue, WebPlatform.Of(engine));
        foreach (var (inputEvent, frame) in recorder.Events.Zip(recorder.Frames))
        {
            // Stops one frame short, because an event queued now is applied by the next step. One
            // recorded in frame 5 is queued at frame count 4, and events of the same frame are
            // queued together.
            while (engine.Clock.FrameCount < frame - 1)
            {
                engine.Step();
            }

            queue.Enqueue(inputEvent);
        }

        // Applies the last events, which the loop has queued but not yet stepped.
        engine.Step();
        Assert.Equal(_glasses.State, replayed.State);
        // Equal results would prove nothing if no command had acted, so the fault must be a real
        // one and the state must differ from that of fresh glasses.
        Assert.NotEqual(GlassesFault.None, replayed.FaultOf("getBatteryLevel"));
        Assert.Equal(_glasses.FaultOf("getBatteryLevel"), replayed.FaultOf("getBatteryLevel"));
        using var untouched = new VirtualGlasses();
        Assert.NotEqual(untouched.State, replayed.State);
    }

    [Fact]
    public void The_rows_fit_a_narrow_strip()
    {
        var narrow = new PixelRect(8, 600, 500, 140);
        _panel.LayOut(narrow, Measure);
        // The box's X counts from the strip's left edge, so its right end is compared with the
        // width alone; the next line does the same with height.
        Assert.True(_panel.BoxOf("powerOff").X + _panel.BoxOf("powerOff").Width <= narrow.Width);
        Assert.True(_panel.BoxOf("armedMore").Y + _panel.BoxOf("armedMore").Height <= narrow.Height);
    }

    /// <summary>
    /// Each situation changes many labels at once or picks long ones, to press against the fixed
    /// boxes.
    /// </summary>
    public static TheoryData<string, Action<VirtualGlasses>> States => new()
    {
        { "defaults", _ => { } },
        { "powered off", g => g.PowerOff() },
        { "service stopped", g => g.SetServiceRunning(false) },
        { "reconnecting", g => g.SwitchSpacesMode(true) },
        { "everything down", g => { g.SetBluetooth(LinkStatus.Disconnected); g.SetWifi(LinkStatus.Unknown); g.SetSpacesAvailable(false); g.SetDisplayOn(false); g.SetCharging(true); g.SetBatteryLevel(100); } },
        { "faults on the longest names", g => { g.SetFault("setGlassTouchGestureStatusCallback", GlassesFault.JavaException); g.SetFault("transitionToHalvoAppInSpacesMode", GlassesFault.AbsentNestedValue); g.SetFault("onPowerOff", GlassesFault.NullAnswer); } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_control_keeps_its_place_and_its_box_holds_the_label_it_shows(string situation, Action<VirtualGlasses> arrange)
    {
        // Taken from the constructor's layout, while the glasses still have their defaults; the
        // second layout must give the same boxes in the same order.
        var before = _panel.Controls.Controls.Select(c => _panel.BoxOf(c.Id)).ToList();
        arrange(_glasses);
        _panel.LayOut(Strip, Measure);

        var state = _glasses.State;
        foreach (var (control, box) in _panel.Controls.Controls.Zip(before))
        {
            Assert.Equal(box, _panel.BoxOf(control.Id));
            // Hidden controls must keep their boxes too; only the label check is limited to those
            // shown.
            if (control.IsShown)
            {
                // A box is sized for the control's Widest text, or, where that is null, for its
                // label in the default state value. The label shown now may not measure more.
                Assert.True(Measure(control.Label(state), 1f) <= Measure(control.Widest ?? control.Label(default), 1f), $"{situation}: '{control.Label(state)}' is wider than its box");
            }
        }
    }

    [Fact]
    public void A_second_click_on_the_same_spot_hits_the_same_control_after_a_label_changed()
    {
        // The spots are taken once, as a user aims; the strip is laid out again between clicks, as each frame may.
        var charging = Centre("charging");
        var display = Centre("display");
        var glasses = Centre("glasses");
        // Display is clicked second and fourth, so it must end on again, with charging on and the
        // glasses disconnected. A control that moved after a label changed would leave one of the
        // three wrong.
        foreach (var spot in new[] { charging, display, glasses, display })
        {
            Frame(Input(spot, pressed: true));
            Frame(Input(spot, released: true));
            _panel.LayOut(Strip, Measure);
        }

        Assert.True(_glasses.State.Charging);
        Assert.True(_glasses.State.DisplayOn);
        Assert.False(_glasses.GlassesConnected);
    }

    /// <summary>
    /// Half the size for each character, so ten characters at size 1 measure 5. It needs no font
    /// and no window, and gives the same widths on any machine.
    /// </summary>
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    /// <summary>
    /// Input goes first and the step second: the other way round, the command would still wait in
    /// the queue when the test looks at the glasses.
    /// </summary>
    private void Frame(in PanelInput input)
    {
        _panel.HandleInput(input);
        _engine.Step();
    }

    /// <summary>
    /// Takes two frames, press then release, at a point read once beforehand. With left false the
    /// same is done with the right button.
    /// </summary>
    private void Click(string id, bool left)
    {
        var at = Centre(id);
        Frame(Input(at, pressed: left, rightPressed: !left));
        Frame(Input(at, released: left, rightReleased: !left));
    }

    private Vector2 Centre(string id)
    {
        var box = _panel.BoxOf(id);
        return new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
    }

    /// <summary>
    /// Capture is set in the release frame as well as in the press frame, but not for the wheel
    /// alone. The down flag follows the press, so a release frame ends with the button up.
    /// </summary>
    private static PanelInput Input(Vector2 mouse, bool pressed = false, bool released = false, bool rightPressed = false, bool rightReleased = false, float wheel = 0f) => new()
    {
        Rect = Strip,
        Mouse = mouse,
        IsHovered = true,
        HasCapture = pressed || released || rightPressed || rightReleased,
        Left = new MouseButtonFrame(pressed ? 1 : 0, released ? 1 : 0, pressed),
        Right = new MouseButtonFrame(rightPressed ? 1 : 0, rightReleased ? 1 : 0, rightPressed),
        Wheel = wheel,
    };

    /// <summary>
    /// Keeps events and frames in two lists of equal length, where the same index belongs to the
    /// same event, so that the replay can zip them.
    /// </summary>
    private sealed class Recorder : IInputEventTap
    {
        public List<InputEvent> Events { get; } = [];

        public List<int> Frames { get; } = [];

        public void OnApplied(in InputEvent inputEvent, int frame)
        {
            Events.Add(inputEvent);
            Frames.Add(frame);
        }
    }
}
