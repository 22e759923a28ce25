/*
 * Drives the head's panel with made-up keys, mouse and wheel and reads the outcome from the
 * engine's head pose or from a journal of scroll events. Each simulated frame hands the input to
 * the panel, begins the next key frame and then steps the engine, which applies the queued events.
 * The clock is fixed at a sixtieth of a second per step, so the distances expected are exact up to
 * rounding.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Head;

/// <summary>Keys and mouse on the glasses' view reach the head as input events, applied with the engine's time step.</summary>
public sealed class HeadViewInputTests : IDisposable
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly VirtualGlasses _glasses = new();
    private readonly HeadViewPanel _panel;
    private readonly HostKeys _keys = new();

    /// <summary>
    /// The shell gets no text renderer, so these tests may hand the panel input but must not draw
    /// it.
    /// </summary>
    public HeadViewInputTests() => _panel = new HeadViewPanel(_engine, new WindowShell(_engine, null!), _glasses);

    public void Dispose() => _glasses.Dispose();

    private Vector3 Position => XRPlatform.Of(_engine).HeadPose.Position;

    /// <summary>
    /// Runs one whole frame. A drag given without a button state counts as a button already held;
    /// pass the state explicitly to test the press frame itself.
    /// </summary>
    private void Frame(bool keyboard = true, Vector2 rightDrag = default, bool hovered = true, MouseButtonFrame? right = null)
    {
        _panel.HandleInput(new PanelInput
        {
            IsHovered = hovered,
            HasKeyboard = keyboard,
            Keys = _keys,
            Right = right ?? (rightDrag != Vector2.Zero ? MouseButtonFrame.Held : MouseButtonFrame.Up),
            MouseDelta = rightDrag,
        });
        // Must follow HandleInput: it ends the frame in which a key pressed and released at once
        // still counts. Called earlier, it would lose the taps.
        _keys.BeginFrame();
        _engine.Step();
    }

    [Fact]
    public void Holding_W_for_sixty_fixed_frames_moves_the_head_one_second_forward_whatever_the_wall_clock()
    {
        _keys.Press(KeyboardKey.W);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        // 60 frames of 1/60 s make one second, so the distance equals the speed.
        Assert.Equal(HeadController.MetresPerSecond, Position.Z, 3);

        // W is still down, so the second run of 60 frames adds FastFactor times the speed to the
        // first second's distance.
        _keys.Press(KeyboardKey.LeftShift);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.Equal(HeadController.MetresPerSecond * (1f + HeadController.FastFactor), Position.Z, 3);
    }

    [Fact]
    public void A_tap_of_W_within_one_frame_steps_the_head_for_that_frame()
    {
        _keys.Press(KeyboardKey.W);
        _keys.Release(KeyboardKey.W);
        Frame();
        Assert.Equal(HeadController.MetresPerSecond / 60f, Position.Z, 4);

        // The tap is used up: a further frame leaves the head where it was.
        Frame();
        Assert.Equal(HeadController.MetresPerSecond / 60f, Position.Z, 4);
    }

    [Fact]
    public void A_tap_of_R_within_one_frame_resets_the_head_and_keys_need_the_focus_or_the_mouse_over_the_view()
    {
        _keys.Press(KeyboardKey.D);
        Frame();
        // D is still held here, so the head has both moved and turned before the reset, and R has
        // both to undo.
        Frame(rightDrag: new Vector2(40f, 0f));
        Assert.True(Position.X > 0f);
        Assert.NotEqual(Quaternion.Identity, XRPlatform.Of(_engine).HeadPose.Rotation);

        _keys.Release(KeyboardKey.D);
        _keys.Press(KeyboardKey.R);
        _keys.Release(KeyboardKey.R);
        Frame();
        Assert.Equal(HeadPose.Identity, XRPlatform.Of(_engine).HeadPose);

        // W stays down through both frames below; only the focus and the mouse's place differ
        // between them.
        _keys.Press(KeyboardKey.W);
        Frame(keyboard: false, hovered: false);
        Assert.Equal(Vector3.Zero, Position);

        // Without the focus, the mouse over the view is enough.
        Frame(keyboard: false, hovered: true);
        Assert.True(Position.Z > 0f);
    }

    [Fact]
    public void A_right_drag_turns_the_head_from_its_press_not_by_the_jump_made_in_the_press_frame()
    {
        var jump = new Vector2(380f, -268f);
        Frame(rightDrag: jump, right: MouseButtonFrame.Press);
        Assert.Equal(Quaternion.Identity, XRPlatform.Of(_engine).HeadPose.Rotation);

        Frame(rightDrag: new Vector2(10f, 0f), right: MouseButtonFrame.Held);
        // A separate controller given only the 10 pixels after the press yields the expected
        // rotation, so the test holds whatever the turning speed is.
        var expected = new HeadController();
        expected.Look(new Vector2(10f, 0f));
        Assert.Equal(expected.Pose.Rotation, XRPlatform.Of(_engine).HeadPose.Rotation);
    }

    /// <summary>
    /// In the third case the turns add up to -0.5, then -1.25, which sends one step and keeps
    /// -0.25, then -1, which sends the second. Each step goes out as its own event of 1, while a
    /// single turn of -3 gives one event of 3.
    /// </summary>
    [Theory]
    // The wheel turned away from the user (positive) moves up the page, as in a browser.
    [InlineData(new[] { 1f }, true, new[] { -1 })]
    [InlineData(new[] { -3f }, true, new[] { 3 })]
    // A touchpad's wheel comes in fractions: whole steps go out, the rest waits for the next turn.
    [InlineData(new[] { -0.5f, -0.75f, -0.75f }, true, new[] { 1, 1 })]
    [InlineData(new[] { 2f }, false, new int[0])]
    public void The_wheel_over_the_view_scrolls_whole_steps_down_the_page_when_turned_towards_the_user(float[] turns, bool hovered, int[] expected)
    {
        var scrolls = new ScrollJournal();
        // Takes over the queue's scroll events, so what the panel sends is recorded as the engine
        // applies it.
        Platform.Input.InputQueue.For(_engine).SetHandler(Platform.Input.InputEventKind.Scroll, scrolls);
        foreach (float turn in turns)
        {
            _panel.HandleInput(new PanelInput { IsHovered = hovered, Keys = _keys, Wheel = turn });
            _keys.BeginFrame();
            _engine.Step();
        }

        Assert.Equal(expected, scrolls.Steps);
    }

    private sealed class ScrollJournal : Platform.Input.IInputEventHandler
    {
        public List<int> Steps { get; } = [];

        public void Apply(in Platform.Input.InputEvent inputEvent) => Steps.Add(inputEvent.Value);
    }
}
