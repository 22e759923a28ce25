using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Tests.Controller;

// The rig captures the process-wide log; the scenario also sets the provider's shared plugin.
[Collection(ProcessWide.Name)]
public sealed class TouchpadHandlerTests : IDisposable
{
    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TouchpadRayDragHandler Ray => _rig.RayHandler!;

    private static PointerEventData At(Vector2 screen) => new() { Position = screen };

    private void StepTo(int frame)
    {
        while (_rig.Engine.Clock.FrameCount < frame)
        {
            _rig.Engine.Step();
        }
    }

    public static TheoryData<Vector2, Vector2> Positions => new()
    {
        { ControllerRig.TouchpadCentre, Vector2.Zero },
        { ControllerRig.TouchpadCentre + new Vector2(300f, 200f), new(1f, 1f) },
        { ControllerRig.TouchpadCentre + new Vector2(-150f, 50f), new(-0.5f, 0.25f) },
        // Beyond the rectangle: not clamped.
        { ControllerRig.TouchpadCentre + new Vector2(600f, -400f), new(2f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_plain_handler_reports_each_event_at_once_with_its_phase_and_normalised_position(Vector2 screen, Vector2 expected)
    {
        var plain = new SceneObject(_rig.Engine, "Plain", _rig.Touchpad.Parent).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SizeDelta = new Vector2(600f, 400f);
            r.AnchoredPosition = ControllerRig.TouchpadCentre;
        }).SceneObject.AddComponent<TouchpadDragHandler>(h => h.inputDevice = _rig.Companion);
        var seen = new List<string>();
        void Check(Action<PointerEventData> handler)
        {
            handler(At(screen));
            var s = _rig.Companion.DeviceState;
            seen.Add($"{(s.buttons >> 1) & 1}");
            Assert.Equal(expected, s.touchpadPosition);
        }

        Check(plain.OnPointerDown);
        Check(plain.OnPointerUp);
        Check(plain.OnBeginDrag);
        Check(plain.OnDrag);
        Check(plain.OnEndDrag);

        Assert.Equal(["1", "0", "1", "1", "0"], seen);
    }

    [Fact]
    public void A_point_that_cannot_be_taken_into_the_rectangle_reads_zero_and_is_still_sent()
    {
        _rig.Ui.ScreenSize = Vector2.Zero;
        Ray.OnEndDrag(At(ControllerRig.OnPad(0.5f, 0.5f)));

        Assert.Equal(Vector2.Zero, _rig.Companion.DeviceState.touchpadPosition);
        Assert.Equal(1, _rig.Input.QueuedEventCount);
    }

    // Frames of finger-downs at 100 frames a second (frame n at (n − 1) / 100 s); the count and window start after the last.
    public static TheoryData<int[], int, float> TapSeries => new()
    {
        { [51, 80], 2, 0.5f },
        { [51, 81], 2, 0.5f }, // exactly 0.3 s after the first counts
        { [51, 80, 86], 1, 0.85f }, // 0.35 s after the first starts a new series
        { [21], 1, 0f }, // within 0.3 s of the start: counted from 0, the window stays at 0
    };

    [Theory]
    [MemberData(nameof(TapSeries))]
    public void Taps_count_within_the_window_of_the_first_tap_of_a_series(int[] downs, int count, float lastTapTime)
    {
        foreach (int frame in downs)
        {
            StepTo(frame);
            // During the frame: the engine's time is this frame's.
            Ray.OnPointerDown(At(ControllerRig.OnPad(0f, 0f)));
            _rig.Engine.Step();
        }

        Assert.Equal(count, Ray.TapCount);
        Assert.Equal(lastTapTime, Ray.LastTapTime, 5);
    }

    public static TheoryData<string, string, int, float> Gestures => new()
    {
        // A script of finger actions by frame; touchpadClick frame by frame after them ('1' pressed), OnTouchpadEnd raises,
        // and the furthest right the device's touchpad position went (only drags that send phases move it).
        // The window ends 0.3 s after the first tap, seen at the end of frame 33; the click is applied in frame 34.
        { "1 down, 3 up", "pressed only at 34", 1, 0f },
        // The click reads the finger's event as it stands when sent: where it lifted (6 pixels on, short of a drag).
        { "1 down, 3 up 0.02", "pressed only at 34", 1, 0.02f },
        { "1 down, 40 up", "never pressed", 1, 0f },
        { "1 down, 40 move 0.5, 41 move 0.6, 50 up", "never pressed", 2, 0f },
        { "1 down, 3 up, 8 down, 10 up", "pressed only at 34", 1, 0f },
        // Down after the window closed, before the routine ended: a new series but no routine, so no release
        // a frame after the click and no click of its own; its lift releases.
        { "1 down, 3 up, 34 down, 40 up", "pressed 34 to 40", 1, 0f },
        { "1 down, 3 up, 8 down", "held from 34", 0, 0f },
        { "1 down, 3 up, 8 down, 40 move 0.5, 41 move 0.6, 50 up", "pressed 34 to 50", 2, 0.6f },
        { "1 down, 3 up, 8 down, 10 up, 12 down", "held from 34", 0, 0f },
        { "1 down, 3 up, 8 down, 10 up, 12 down, 40 move 0.5, 41 move 0.6, 50 up", "pressed 34 to 50", 2, 0f },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_on_the_touchpad_give_their_clicks_through_the_UI_events(string script, string expected, int ends, float reach)
    {
        float furthest = 0f;
        int ended = 0;
        _rig.Companion.OnTouchpadEnd.AddListener(() => ended++);
        var pressedFrames = new List<int>();
        var actions = script.Split(", ").Select(a => a.Split(' ')).ToList();
        for (int frame = 1; frame <= 80; frame++)
        {
            foreach (var a in actions.Where(a => int.Parse(a[0], System.Globalization.CultureInfo.InvariantCulture) == frame))
            {
                // Queued before the frame, delivered at its UI events point.
                switch (a[1])
                {
                    case "down": _rig.Ui.Pointer.QueueDown(ControllerRig.OnPad(0f, 0f)); break;
                    case "up": _rig.Ui.Pointer.QueueUp(ControllerRig.OnPad(a.Length > 2 ? float.Parse(a[2], System.Globalization.CultureInfo.InvariantCulture) : 0f, 0f)); break;
                    default: _rig.Ui.Pointer.QueueMove(ControllerRig.OnPad(float.Parse(a[2], System.Globalization.CultureInfo.InvariantCulture), 0f)); break;
                }
            }

            _rig.Engine.Step();
            if (_rig.Device.touchpadClick.IsPressed)
            {
                pressedFrames.Add(frame);
            }

            furthest = MathF.Max(furthest, _rig.Device.touchpadPosition.ReadValue().X);
        }

        string seen = pressedFrames.Count == 0 ? "never pressed"
            : pressedFrames.Count == 1 ? $"pressed only at {pressedFrames[0]}"
            : pressedFrames[^1] == 80 ? $"held from {pressedFrames[0]}"
            : $"pressed {pressedFrames[0]} to {pressedFrames[^1]}";
        Assert.Equal(expected, seen);
        Assert.Equal(ends, ended);
        Assert.Equal(reach, furthest, 5);
    }

    public static TheoryData<Vector3, Vector2, Vector3> Turns => new()
    {
        // From forward and a displacement, the new forward.
        { Vector3.UnitZ, new(0.2f, 0f), Vector3.Normalize(new Vector3(0.2f, 0f, 1f)) },
        { Vector3.UnitZ, new(0f, 0.3f), Vector3.Normalize(new Vector3(0f, 0.3f, 1f)) },
        { Vector3.UnitX, new(0.5f, 0f), Vector3.Normalize(new Vector3(1f, 0f, -0.5f)) },
        // Straight up: the cross product is zero and a sideways finger does not turn it.
        { Vector3.UnitY, new(0.5f, 0f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_pointer_turns_right_and_up_with_the_finger_and_keeps_no_roll(Vector3 now, Vector2 displacement, Vector3 expected)
    {
        var q = TouchpadRayDragHandler.CalculatePointerQuaternionForTests(now, displacement);

        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(expected, forward) < 1e-5f, $"{forward}, expected {expected}");
        // Rebuilt from +z by the shortest arc: its right axis stays level whenever it does not look straight up.
        if (MathF.Abs(forward.Y) < 0.9f)
        {
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) < 1e-5f);
        }
    }

    [Fact]
    public void Dragging_right_turns_the_ray_right_at_any_tap_count()
    {
        _rig.Ui.Pointer.QueueDown(ControllerRig.OnPad(0f, 0f));
        _rig.Engine.Run(50);
        _rig.Ui.Pointer.QueueMove(ControllerRig.OnPad(0.2f, 0f));
        _rig.Engine.Step();
        _rig.Ui.Pointer.QueueMove(ControllerRig.OnPad(0.4f, 0f));
        _rig.Engine.Step();
        _rig.Ui.Pointer.QueueMove(ControllerRig.OnPad(0.6f, 0f));
        _rig.Engine.Step();

        // Begin drag took the first move as its start; each later move went 0.2 halves, times 1.5, from the one before.
        float turn = 2f * MathF.Atan(0.3f);
        var forward = _rig.Follower.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(turn), 0f, MathF.Cos(turn)), forward) < 1e-4f, $"{forward}");
        Assert.False(_rig.Device.touchpadClick.IsPressed);
    }

    [Fact]
    public void ResetPointer_levels_the_ray_to_the_heads_heading()
    {
        _rig.Camera.Transform.EulerAngles = new Vector3(30f, 40f, 10f);
        _rig.Follower.Transform.EulerAngles = new Vector3(-20f, -70f, 5f);

        Ray.ResetPointer();

        var expected = new Vector3(MathF.Sin(40f * MathF.PI / 180f), 0f, MathF.Cos(40f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, _rig.Follower.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void A_touchpad_switched_off_in_the_middle_of_a_tap_window_still_clicks_after_it_is_back()
    {
        _rig.Ui.Pointer.QueueDown(ControllerRig.OnPad(0f, 0f));
        _rig.Ui.Pointer.QueueUp(ControllerRig.OnPad(0f, 0f));
        _rig.Engine.Run(5);
        _rig.Touchpad.SetActive(false);
        _rig.Engine.Run(5);
        _rig.Touchpad.SetActive(true);
        _rig.Engine.Run(50);

        _rig.Ui.Pointer.QueueDown(ControllerRig.OnPad(0f, 0f));
        _rig.Ui.Pointer.QueueUp(ControllerRig.OnPad(0f, 0f));
        bool clicked = false;
        for (int i = 0; i < 60; i++)
        {
            _rig.Engine.Step();
            clicked |= _rig.Device.touchpadClick.IsPressed;
        }

        Assert.True(clicked);
    }
}
