/*
 * Feeds a PhoneScreenPanel mouse frames without opening a window and checks which pointer events
 * reach a component on the phone's screen canvas. xUnit builds the class anew for each test case,
 * so each starts with its own engine, panel and empty event list. Frame hands the panel one
 * PanelInput and then steps the engine; the events are read only after that step. The Recorder on
 * the pad turns each callback into a line of text, so a test compares the whole sequence, order
 * and positions included.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Tests.UI;

public class PhoneScreenInputTests
{
    /// <summary>
    /// The same 400 by 860 as the canvas, so one mouse pixel is one canvas unit. It lies away from
    /// the window's origin, so positions mistaken for window positions would not match the expected
    /// ones.
    /// </summary>
    private static readonly PixelRect Phone = new(1000, 20, 400, 860);

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly PhoneScreenPanel _panel;
    private readonly Recorder _pad;

    public PhoneScreenInputTests()
    {
        _panel = new PhoneScreenPanel(_engine);
        var canvas = DefaultControls.CreateScreenCanvas(_engine, "Screen", new Vector2(400f, 860f));
        // The tests press at 200,430, the middle of the screen, which has to lie on this pad for
        // the Recorder to hear anything.
        var image = DefaultControls.CreateImage(canvas.SceneObject, "Pad", Platform.Rendering.Color.Gray, new Vector2(200f, 200f));
        _pad = image.SceneObject.AddComponent<Recorder>();
    }

    private void Frame(Vector2 mouse, bool pressed = false, bool down = false, bool released = false)
    {
        // Mouse counts from the phone's top left corner, so the hover check adds the phone's
        // position back. Capture holds in frames that press, hold or release, even when the mouse
        // is off the phone.
        _panel.HandleInput(new PanelInput
        {
            Rect = Phone,
            Mouse = mouse,
            IsHovered = Phone.Contains(Phone.Position + mouse),
            HasCapture = pressed || down || released,
            Left = new MouseButtonFrame(pressed ? 1 : 0, released ? 1 : 0, down),
        });
        _engine.Step();
    }

    [Fact]
    public void The_mouse_on_the_phone_is_a_finger_at_screen_pixels_counted_from_the_lower_left()
    {
        // Mouse y runs down and finger y runs up: 400 from the top becomes 860 - 400 = 460. The
        // second frame both begins the drag and reports its first move; the release has not moved,
        // so it adds no drag.
        Frame(new Vector2(200f, 430f), pressed: true, down: true);
        Frame(new Vector2(260f, 400f), down: true);
        Frame(new Vector2(260f, 400f), released: true);

        Assert.Equal(new Vector2(400f, 860f), UiSystem.For(_engine).ScreenSize);
        Assert.Equal(["down 200,430", "begin 260,460", "drag 260,460", "up 260,460", "end 260,460"], _pad.Events);
    }

    [Fact]
    public void A_drag_that_leaves_the_phone_keeps_reporting_until_the_button_is_up()
    {
        Frame(new Vector2(200f, 430f), pressed: true, down: true);
        Frame(new Vector2(-300f, 900f), down: true);
        // No release is counted and capture is gone; the button merely isn't down any more. That
        // alone must lift the finger, at 860 - 900 = -40.
        Frame(new Vector2(-300f, 900f));

        Assert.Equal(["down 200,430", "begin -300,-40", "drag -300,-40", "up -300,-40", "end -300,-40"], _pad.Events);
    }

    [Fact]
    public void The_finger_s_mark_follows_a_drag_so_each_move_and_the_release_draw_the_phone_again()
    {
        Frame(new Vector2(200f, 430f));
        // Drawn only to take HasChanged down, hence the empty rectangle and no text renderer.
        _panel.Draw(default, null!);
        Assert.False(_panel.HasChanged);

        (string, Action)[] steps =
        [
            ("press", () => Frame(new Vector2(200f, 430f), pressed: true, down: true)),
            ("move", () => Frame(new Vector2(230f, 430f), down: true)),
            ("release", () => Frame(new Vector2(230f, 430f), released: true)),
        ];
        // Drawing after each step clears the flag, so the next step has to raise it by itself.
        foreach (var (step, act) in steps)
        {
            act();
            Assert.True(_panel.HasChanged, $"{step}: the mark would stay where it was drawn");
            _panel.Draw(default, null!);
        }

        // With no finger down there is no mark to move, so a hover must not ask for a redraw.
        Frame(new Vector2(260f, 430f));
        Assert.False(_panel.HasChanged);
    }

    [Fact]
    public void Without_a_press_on_the_phone_the_mouse_does_nothing()
    {
        Frame(new Vector2(200f, 430f));
        Frame(new Vector2(210f, 440f), down: false);
        Assert.Empty(_pad.Events);
    }

    [Fact]
    public void A_click_within_one_frame_is_a_tap()
    {
        // The button is already up when the frame ends; only the press and release counts tell of
        // the click.
        Frame(new Vector2(200f, 430f), pressed: true, released: true);
        Assert.Equal(["down 200,430", "up 200,430"], _pad.Events);
    }

    /// <summary>Frames of the left button on the pad, and the finger's events they make, in order.</summary>
    public static TheoryData<MouseButtonFrame[], string[]> TapFrames => new()
    {
        { [MouseButtonFrame.Clicks(2)], ["down 200,430", "up 200,430", "down 200,430", "up 200,430"] },
        { [MouseButtonFrame.Press, new MouseButtonFrame(1, 1, down: true), MouseButtonFrame.Release], ["down 200,430", "up 200,430", "down 200,430", "up 200,430"] },
        { [MouseButtonFrame.Press, new MouseButtonFrame(1, 2, down: false)], ["down 200,430", "up 200,430", "down 200,430", "up 200,430"] },
    };

    /// <summary>
    /// The counts and the final state together give the order. One press and one release with the
    /// button still down, after a held frame, means up then down; one press and two releases ending
    /// up means up, down, up.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapFrames))]
    public void Taps_within_one_frame_are_each_a_down_and_an_up(MouseButtonFrame[] frames, string[] events)
    {
        foreach (var left in frames)
        {
            _panel.HandleInput(new PanelInput { Rect = Phone, Mouse = new Vector2(200f, 430f), IsHovered = true, HasCapture = true, Left = left });
            _engine.Step();
        }

        Assert.Equal(events, _pad.Events);
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

        public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

        public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

        public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

        public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

        /// <summary>
        /// At most two decimals and no trailing zeros, so 200f reads as 200 in the expected
        /// strings.
        /// </summary>
        private void Note(string what, PointerEventData e) => Events.Add($"{what} {e.Position.X:0.##},{e.Position.Y:0.##}");
    }
}
