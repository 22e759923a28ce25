/*
 * Feeds finger input to the pointer and checks which object hears which events, where and in what
 * order. Input is queued and delivered by the next engine step: the fixture's Down, Move and Up
 * queue one entry and step, while Tap queues a down and an up for the same step. Box puts a
 * Recorder on an element, and its list of strings is what most tests compare. Tests that only ask
 * what lies under a point call Raycast directly and need no step.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so classes that
/// carry this collection name take turns.
/// </summary>
[Collection(ProcessWide.Name)]
public class PointerEventTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a case starts with an empty screen
    /// canvas and no finger down.
    /// </summary>
    private readonly UiFixture _ui = new();

    /// <summary>
    /// A covers 0 to 200 both ways, and B covers 200 to 400 across and 100 to 200 up. Edges count
    /// as inside, as (0, 0) and (150, 200) show, while (201, 50) is just right of A and below B.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "A")]
    [InlineData(0f, 0f, "A")]
    [InlineData(150f, 200f, "A")]
    [InlineData(250f, 150f, "B")] // A and B overlap there; B came later, so it lies on top
    [InlineData(350f, 150f, "B")]
    [InlineData(201f, 50f, "")]
    [InlineData(-1f, 100f, "")]
    [InlineData(500f, 500f, "")]
    public void The_finger_hits_the_topmost_element_under_it(float x, float y, string expected)
    {
        _ui.Box("A", 100f, 100f, 200f, 200f);
        _ui.Box("B", 300f, 150f, 200f, 100f);
        Assert.Equal(expected, _ui.Ui.Pointer.Raycast(new Vector2(x, y))?.Name ?? "");
    }

    [Fact]
    public void Hidden_elements_and_elements_that_take_no_finger_are_passed_over()
    {
        // All three boxes share one place and later ones lie on top, so the finger would meet
        // Glass and Hidden before Below if they were not passed over.
        var below = _ui.Box("Below", 100f, 100f, 200f, 200f);
        var hidden = _ui.Box("Hidden", 100f, 100f, 200f, 200f);
        var glass = _ui.Box("Glass", 100f, 100f, 200f, 200f);
        hidden.SceneObject.SetActive(false);
        glass.GetComponent<Image>()!.RaycastTarget = false;

        _ui.Tap(100f, 100f);

        Assert.Equal(["down 100,100", "up 100,100", "click 100,100"], below.Events);
        Assert.Empty(hidden.Events);
        Assert.Empty(glass.Events);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_hit_first_whatever_the_order_they_came_in()
    {
        var front = DefaultControls.CreateScreenCanvas(_ui.Engine, "Front", new Vector2(1080f, 1920f), sortOrder: 5);
        var back = DefaultControls.CreateScreenCanvas(_ui.Engine, "Back", new Vector2(1080f, 1920f), sortOrder: -5);
        // Given a parent, Box leaves the anchors as they were created, so the position counts from
        // the canvas's middle. The box's centre is then at (640, 1060), and the point tested
        // below, (540, 960), is its lower-left corner.
        _ui.Box("Front box", 100f, 100f, 200f, 200f, front.SceneObject);
        _ui.Box("Back box", 100f, 100f, 200f, 200f, back.SceneObject);
        _ui.Box("Middle box", 540f, 960f, 1080f, 1920f);

        Assert.Equal("Front box", _ui.Ui.Pointer.Raycast(new Vector2(540f, 960f))?.Name);
        Assert.Equal(["Back", "Screen", "Front"], _ui.Ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void World_canvases_take_no_finger()
    {
        var world = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(4000f, 4000f), 0.001f);
        _ui.Box("In world", 0f, 0f, 4000f, 4000f, world.SceneObject);
        // The fixture's own screen canvas is empty, so any hit here could only come from the world
        // canvas.
        Assert.Null(_ui.Ui.Pointer.Raycast(new Vector2(540f, 960f)));
    }

    [Fact]
    public void Events_go_to_the_nearest_parent_that_handles_them()
    {
        var button = DefaultControls.CreateButton(_ui.Canvas.SceneObject, "Button", "Press", new Vector2(300f, 100f));
        var caption = button.SceneObject.Transform.Children[0].SceneObject.GetComponent<TextLabel>()!;
        // The caption lies on the button and now stops the finger itself, so the click reaches the
        // button only by climbing from child to parent.
        caption.RaycastTarget = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Tap(540f, 960f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Nothing_is_delivered_before_the_next_frame_and_then_before_its_per_frame_steps()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        var watcher = box.SceneObject.AddComponent<EventsSeenInUpdate>(w => w.Recorder = box);
        _ui.Engine.Step();
        _ui.Ui.Pointer.QueueDown(new Vector2(100f, 100f));

        Assert.Empty(box.Events);
        _ui.Engine.Step();
        // The first step has no input, so Update sees 0 events. In the second step the queued down
        // is delivered before Update runs, which then sees 1; delivery after the updates would
        // give 0 again.
        Assert.Equal([0, 1], watcher.SeenPerFrame);
    }

    /// <summary>
    /// Samples the length of the recorder's list on every Update, which shows whether input was
    /// delivered earlier in the same step.
    /// </summary>
    private sealed class EventsSeenInUpdate : Component
    {
        public Recorder Recorder = null!;

        public List<int> SeenPerFrame { get; } = [];

        protected override void Update() => SeenPerFrame.Add(Recorder.Events.Count);
    }

    /// <summary>
    /// The distance is measured in a straight line and the threshold itself counts: 10 pixels along
    /// one axis starts a drag, while (6, 7) is about 9.2 away and does not, although its parts add
    /// up to 13.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(6f, 7f, false)] // 9.2 pixels away
    [InlineData(10f, 0f, true)]
    [InlineData(0f, -10f, true)]
    [InlineData(8f, 8f, true)] // 11.3 pixels away
    public void A_drag_begins_once_the_finger_is_the_threshold_away_from_where_it_went_down(float dx, float dy, bool drags)
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        _ui.Down(100f, 100f);
        _ui.Move(100f + dx, 100f + dy);

        // The number format must match the one Recorder uses, or the strings would differ for
        // positions with decimals.
        string at = $"{100f + dx:0.##},{100f + dy:0.##}";
        Assert.Equal(drags ? ["down 100,100", $"begin {at}", $"drag {at}"] : ["down 100,100"], box.Events);
    }

    [Fact]
    public void Small_moves_add_up_to_a_drag_measured_from_where_the_finger_went_down()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        _ui.Down(100f, 100f);
        _ui.Move(104f, 100f);
        _ui.Move(108f, 100f);
        // No single move is longer than 4 pixels. The distances from the press are 4, 8 and then
        // 12, so the drag begins here, and the begin and the first drag come from the same move.
        _ui.Move(112f, 100f);
        _ui.Move(114f, 100f);
        _ui.Up(114f, 100f);

        // The press stayed with the object that drags, so lifting on it still clicks it.
        Assert.Equal(["down 100,100", "begin 112,100", "drag 112,100", "drag 114,100", "up 114,100", "click 114,100", "end 114,100"], box.Events);
    }

    [Fact]
    public void A_drag_that_leaves_the_element_stays_with_it_to_the_end()
    {
        var pad = _ui.Box("Pad", 100f, 100f, 200f, 200f);
        var other = _ui.Box("Other", 600f, 100f, 200f, 200f);
        _ui.Down(150f, 100f);
        _ui.Move(400f, 100f);
        _ui.Move(650f, 120f);
        // The release lies over Other, so Pad gets up and end but no click, and Other hears
        // nothing because it was not under the finger at the down.
        _ui.Up(650f, 120f);

        Assert.Equal(["down 150,100", "begin 400,100", "drag 400,100", "drag 650,120", "up 650,120", "end 650,120"], pad.Events);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_finger_that_went_down_beside_every_element_gives_nothing_when_it_slides_onto_one()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        // The target is chosen at the down. This one hits nothing, so the later move and release
        // have nobody to go to, even though they lie on the box.
        _ui.Down(500f, 500f);
        _ui.Move(100f, 100f);
        _ui.Up(100f, 100f);
        Assert.Empty(box.Events);
    }

    [Fact]
    public void A_release_elsewhere_gives_pointer_up_but_no_click()
    {
        var button = DefaultControls.CreateButton(_ui.Canvas.SceneObject, "Button", "Press", new Vector2(300f, 100f));
        // PressRecorder handles no drags, so the long move below finds no drag handler on the
        // button and the press lasts until the finger lifts. A Recorder here would add drag events
        // to the list.
        var recorder = button.SceneObject.AddComponent<PressRecorder>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Down(540f, 960f);
        Assert.True(button.IsPressed);
        _ui.Move(540f, 1300f);
        _ui.Up(540f, 1300f);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(["down 540,960", "up 540,1300"], recorder.Events);
    }

    [Fact]
    public void A_finger_that_leaves_a_button_and_comes_back_still_clicks_it()
    {
        var button = DefaultControls.CreateButton(_ui.Canvas.SceneObject, "Button", "Press", new Vector2(300f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Down(540f, 960f);
        _ui.Move(540f, 1300f);
        // Only the place of the release decides the click: (560, 970) is back inside the button,
        // which covers 390 to 690 across and 910 to 1010 up.
        _ui.Move(560f, 970f);
        _ui.Up(560f, 970f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_parent_takes_the_press_away_from_the_button_it_started_on()
    {
        var list = _ui.Box("List", 540f, 960f, 1080f, 1920f);
        var button = DefaultControls.CreateButton(list.SceneObject, "Button", "Press", new Vector2(300f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // This must not be a Recorder: a drag handler on the button would be nearer than the one
        // on List, and the drag would stay with the button.
        var press = button.SceneObject.AddComponent<PressRecorder>();
        // With List itself out of the hit test, the press has to start on the button, and List can
        // take the drag only as its parent.
        list.SceneObject.GetComponent<Image>()!.RaycastTarget = false;

        _ui.Down(540f, 960f);
        // Sixty pixels pass the threshold, and the drag goes to List. The button gets its up at
        // once, at (540, 900), so coming back and lifting on it no longer clicks.
        _ui.Move(540f, 900f);
        Assert.False(button.IsPressed);
        _ui.Move(540f, 960f);
        _ui.Up(540f, 960f);

        Assert.Equal(0, clicks);
        Assert.Equal(["down 540,960", "up 540,900"], press.Events);
        // Only down and up are filtered out, so a click delivered to List would still fail the
        // comparison.
        Assert.Equal(["begin 540,900", "drag 540,900", "drag 540,960", "end 540,960"], list.Events.Where(e => !e.StartsWith("down", StringComparison.Ordinal) && !e.StartsWith("up", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_event_object_per_finger_is_updated_in_place()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        _ui.Down(100f, 100f);
        // This is a reference and not a snapshot: after the move it shows the new position. A
        // handler that needs an earlier position has to copy the value during its call.
        var atDown = box.Data[0];
        _ui.Move(150f, 140f);

        Assert.Same(atDown, box.Data[^1]);
        Assert.Equal(new Vector2(150f, 140f), atDown.Position);
        Assert.Equal(new Vector2(100f, 100f), atDown.PressPosition);
        Assert.Same(box.SceneObject, atDown.PressTarget);
        Assert.True(atDown.IsDragging);
    }

    [Fact]
    public void An_element_switched_off_during_its_press_gets_nothing_more_and_the_next_press_works()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        var other = _ui.Box("B", 600f, 100f, 200f, 200f);
        _ui.Down(100f, 100f);
        // The press loses its target without an up, and the 100-pixel move that follows would
        // otherwise begin a drag. The tap on B then shows that no state of the broken press is
        // left behind.
        box.SceneObject.SetActive(false);
        _ui.Move(200f, 100f);
        _ui.Up(200f, 100f);
        _ui.Tap(600f, 100f);

        Assert.Equal(["down 100,100"], box.Events);
        Assert.Equal(["down 600,100", "up 600,100", "click 600,100"], other.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_the_object_still_hear_the_event()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        // Thrower sits between two recorders, so an exception that ended the delivery would leave
        // the second one without its downs. Two taps give it 2 downs and 2 ups, and one logged
        // error per down shows that the thrower is still called the second time.
        box.SceneObject.AddComponent<Thrower>();
        var second = box.SceneObject.AddComponent<Recorder>();
        using var log = LogCapture.Start();

        _ui.Tap(100f, 100f);
        _ui.Tap(100f, 100f);

        Assert.Equal(4, second.Events.Count(e => e.StartsWith("down", StringComparison.Ordinal) || e.StartsWith("up", StringComparison.Ordinal)));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("finger slipped", StringComparison.Ordinal)));
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("finger slipped");
    }

    [Fact]
    public void A_down_without_an_up_first_ends_the_old_press()
    {
        var box = _ui.Box("A", 100f, 100f, 200f, 200f);
        _ui.Down(100f, 100f);
        // The old press ends where it last was, at (100, 100), not at the new position. That point
        // is still on the box, so it also counts as a click.
        _ui.Down(120f, 100f);
        Assert.Equal(["down 100,100", "up 100,100", "click 100,100", "down 120,100"], box.Events);
    }

    [Fact]
    public void Pointer_input_from_another_thread_is_refused()
    {
        var caught = OtherThread.Run(() => _ui.Ui.Pointer.QueueDown(Vector2.Zero));

        Assert.IsType<InvalidOperationException>(caught);
        // The count shows that the call was refused before anything entered the queue.
        Assert.Equal(0, _ui.Ui.Pointer.QueuedCount);
    }
}
