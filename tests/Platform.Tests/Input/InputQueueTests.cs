/*
 * Tests the queue that holds input events until the engine's next frame. Events go in through
 * Enqueue, which refuses broken ones at once; Engine.Step then applies them in order to the UI,
 * the life cycle, the sensors or a registered handler, and reports them to taps. The tests
 * therefore follow one pattern: enqueue, check that nothing has happened yet, step, check the
 * effects. The nested Tap and Handler record what reaches them so that order, frame and time can
 * be compared.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Sensors;
using HalvoCompanion.Platform.Tests.Engine;
using HalvoCompanion.Platform.Tests.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Platform.Tests.Input;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share process-wide
/// state do not overlap.
/// </summary>
[Collection(ProcessWide.Name)]
public class InputQueueTests
{
    private readonly UiFixture _ui = new();
    private readonly InputQueue _queue;
    private readonly List<string> _journal = [];

    public InputQueueTests() => _queue = InputQueue.For(_ui.Engine);

    private Platform.Engine.Engine Engine => _ui.Engine;

    [Fact]
    public void Queued_events_are_applied_at_the_input_point_of_the_next_frame_in_order_and_reach_the_app_that_frame()
    {
        var pad = _ui.Box("Pad", 100f, 100f, 200f, 200f);
        // The recorder writes the app's life-cycle calls into the shared journal.
        var app = new SceneObject(Engine, "App").AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);
        // Lets the new component go through its first frame; clearing the journal afterwards
        // leaves only the calls of the frame under test.
        Engine.Step();
        _journal.Clear();

        _queue.Enqueue(InputEvent.Focus(false));
        _queue.Enqueue(InputEvent.PointerDown(new Vector2(110f, 120f)));
        _queue.Enqueue(InputEvent.PointerUp(new Vector2(110f, 120f)));
        _queue.Enqueue(InputEvent.HeadPose(new Vector3(0f, 1.6f, 0f), Quaternion.Identity));
        _queue.Enqueue(InputEvent.Pause(true));
        // Queuing alone must have no effect, neither on the pad nor on the head pose.
        Assert.Empty(pad.Events);
        Assert.Equal(HeadPose.Identity, XRPlatform.Of(Engine).HeadPose);

        Engine.Step();

        // Focus and pause reach the app in queue order and ahead of Update in the same frame. The
        // click in the pad's list was never queued; it follows from the down and up at one point.
        Assert.Equal(["App.Focus(False)", "App.Pause(True)", "App.Update"], _journal);
        Assert.Equal(["down 110,120", "up 110,120", "click 110,120"], pad.Events);
        Assert.Equal(new Vector3(0f, 1.6f, 0f), XRPlatform.Of(Engine).HeadPose.Position);
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void A_tap_sees_every_applied_event_with_its_frame_and_what_is_queued_while_applying_waits_a_frame()
    {
        var tap = new Tap();
        _queue.AddTap(tap);
        // Queues command 7/2 while 7/1 is being applied. It has to wait for the next frame,
        // otherwise a handler that queues could keep a frame from ending.
        var handler = new Handler(e =>
        {
            if (e.Value == 1)
            {
                _queue.Enqueue(InputEvent.Command(7, 2));
            }
        });
        _queue.SetHandler(InputEventKind.Command, handler);
        Engine.Step();

        _queue.Enqueue(InputEvent.Command(7, 1));
        _queue.Enqueue(InputEvent.HeadReset());
        Engine.Step();
        Engine.Step();
        _queue.RemoveTap(tap);
        _queue.Enqueue(InputEvent.Command(7, 3));
        Engine.Step();

        // The time is that of queuing, not of applying: 7/1 is queued after the first step at 0
        // and applied in frame 2, while 7/2 is queued during frame 2 at 0.0167 and applied in
        // frame 3. Command 7/3 comes after RemoveTap, so only the handler sees it.
        Assert.Equal(["Command 7/1 @2 t=0.0000", "HeadReset 0/0 @2 t=0.0000", "Command 7/2 @3 t=0.0167"], tap.Seen);
        Assert.Equal([1, 2, 3], handler.Values);
    }

    [Fact]
    public void Host_kinds_without_a_handler_are_dropped_with_one_warning_and_platform_kinds_take_none()
    {
        using var log = LogCapture.Start();
        // Two events of the same kind, so that the single warning shows it is given once and not
        // per event.
        _queue.Enqueue(InputEvent.HeadLook(new Vector2(3f, 0f)));
        _queue.Enqueue(InputEvent.HeadLook(new Vector2(3f, 0f)));
        Engine.Step();

        Assert.Equal(["No handler applies HeadLook input events; they are dropped."], log.MessagesAt(LogLevel.Warning));
        Assert.Throws<ArgumentException>(() => _queue.SetHandler(InputEventKind.PointerDown, new Handler(_ => { })));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_head_pose_and_the_gyroscope_rate_reach_their_facility_whether_it_or_the_queue_was_made_first(bool facilitiesFirst)
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        // The default tuple holds two nulls, so in the second case the ??= lines below create both
        // facilities after the queue.
        var (xr, gyro) = facilitiesFirst ? (XRPlatform.Of(engine), Gyroscope.Of(engine)) : default;
        var queue = InputQueue.For(engine);
        xr ??= XRPlatform.Of(engine);
        gyro ??= Gyroscope.Of(engine);
        gyro.Enabled = true;

        queue.Enqueue(InputEvent.HeadPose(new Vector3(0f, 1.6f, 0f), Quaternion.Identity));
        queue.Enqueue(InputEvent.GyroRate(new Vector3(0.5f, 0f, -1f)));
        engine.Step();

        Assert.Equal(new Vector3(0f, 1.6f, 0f), xr.HeadPose.Position);
        Assert.Equal(new Vector3(0.5f, 0f, -1f), gyro.RotationRate);
    }

    /// <summary>
    /// In order: a NaN coordinate, an infinite move, a default quaternion whose four parts are zero
    /// and so is no rotation, and a number cast to a kind that is not accepted.
    /// </summary>
    public static TheoryData<InputEvent> Broken => new()
    {
        InputEvent.PointerDown(new Vector2(float.NaN, 0f)),
        InputEvent.HeadMove(new Vector3(0f, float.PositiveInfinity, 0f), fast: false),
        InputEvent.HeadPose(Vector3.Zero, default),
        new InputEvent((InputEventKind)200),
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_event_is_refused_with_a_clear_message_and_the_queue_keeps_what_it_had(InputEvent broken)
    {
        // One good event goes in first, so that a count of 1 proves it survived the refusal.
        _queue.Enqueue(InputEvent.Focus(false));

        var error = Assert.Throws<ArgumentException>(() => _queue.Enqueue(broken));

        Assert.Matches("finite|kind of input event|rotation", error.Message);
        Assert.Equal(1, _queue.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_rest_of_the_frame_s_events_still_apply()
    {
        using var log = LogCapture.Start();
        _queue.SetHandler(InputEventKind.Command, new Handler(_ => throw new InvalidOperationException("strip broke")));
        _queue.Enqueue(InputEvent.Command(1, 1));
        // Queued behind the failing command; the lost focus shows that applying went on after the
        // exception.
        _queue.Enqueue(InputEvent.Focus(false));

        Engine.Step();

        Assert.False(Engine.IsFocused);
        Assert.Contains(log.Messages, m => m.Contains("strip broke"));
    }

    private sealed class Tap : IInputEventTap
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Formats in the invariant culture, so the expected decimals do not depend on the
        /// machine's settings.
        /// </summary>
        public void OnApplied(in InputEvent inputEvent, int frame) =>
            Seen.Add(FormattableString.Invariant($"{inputEvent.Kind} {inputEvent.Code}/{inputEvent.Value} @{frame} t={inputEvent.Time:0.0000}"));
    }

    /// <summary>
    /// Notes the value before running the given action, so the value is recorded even when the
    /// action throws.
    /// </summary>
    private sealed class Handler(Action<InputEvent> apply) : IInputEventHandler
    {
        public List<int> Values { get; } = [];

        public void Apply(in InputEvent inputEvent)
        {
            Values.Add(inputEvent.Value);
            apply(inputEvent);
        }
    }
}
