/*
 * Routes made-up mouse states through one MouseRouter over two regions and checks the PanelInput
 * each region receives. Frame builds a state with at most one press and one release of the left
 * button; tests that need several clicks or keys call Route themselves. The router keeps capture
 * and keyboard focus from call to call, so the order of frames within a test matters, and each
 * call's results are read from the shared input array before the next.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

public class MouseRouterTests
{
    /// <summary>
    /// The gap from x = 100 to 200 belongs to neither region; the tests use x = 150 for a mouse
    /// over nothing.
    /// </summary>
    private static readonly PixelRect[] Regions = [new(0, 0, 100, 100), new(200, 0, 50, 100)];
    private readonly MouseRouter _router = new(keyboardRegion: 0);
    private readonly PanelInput[] _inputs = new PanelInput[2];

    private void Frame(float x, float y, bool pressed = false, bool down = false, bool released = false, float wheel = 0f) =>
        _router.Route(new MouseState(new Vector2(x, y), Vector2.Zero, new MouseButtonFrame(pressed ? 1 : 0, released ? 1 : 0, down), MouseButtonFrame.Up, wheel), Regions, _inputs);

    [Fact]
    public void A_drag_that_leaves_its_region_stays_with_it_until_release()
    {
        Frame(220, 50, pressed: true, down: true);
        Assert.True(_inputs[1] is { Left.Pressed: true, HasCapture: true, IsHovered: true });
        // Positions are relative to the region's corner: 220 - 200 = 20.
        Assert.Equal(new Vector2(20, 50), _inputs[1].Mouse);

        Frame(50, 50, down: true);
        Assert.True(_inputs[1] is { Left.Down: true, HasCapture: true, IsHovered: false });
        // While captured, the position is still measured from region 1 and may go negative: 50 -
        // 200 = -150.
        Assert.Equal(new Vector2(-150, 50), _inputs[1].Mouse);
        Assert.True(_inputs[0] is { IsHovered: false, Left.Down: false, HasCapture: false }, "the region under the mouse must not see a drag that began elsewhere");

        // The release still goes to the capturing region, though the mouse is over region 0; only
        // the next frame's hover and wheel go to region 0.
        Frame(50, 50, released: true);
        Assert.True(_inputs[1].Left.Released);
        Assert.False(_inputs[0].Left.Released);

        Frame(50, 50, wheel: 1f);
        Assert.True(_inputs[0] is { IsHovered: true, Wheel: 1f });
        Assert.Equal(0f, _inputs[1].Wheel);
    }

    [Fact]
    public void A_click_within_one_frame_is_delivered_whole_and_moves_the_keyboard()
    {
        Assert.Equal(0, _router.Keyboard);

        // Press and release in one frame, with the button up at its end: the region gets both and
        // the keyboard, yet no capture is left behind (-1).
        Frame(210, 10, pressed: true, released: true);

        Assert.True(_inputs[1] is { Left.Pressed: true, Left.Released: true, HasKeyboard: true });
        Assert.False(_inputs[0].HasKeyboard);
        Assert.Equal(-1, _router.Capture);
    }

    [Fact]
    public void Several_clicks_within_one_frame_all_reach_the_region_under_the_mouse()
    {
        _router.Route(new MouseState(new Vector2(210, 10), Vector2.Zero, MouseButtonFrame.Clicks(3), MouseButtonFrame.Up, 0f), Regions, _inputs);

        Assert.Equal(MouseButtonFrame.Clicks(3), _inputs[1].Left);
        Assert.Equal(MouseButtonFrame.Up, _inputs[0].Left);
        Assert.Equal(-1, _router.Capture);
    }

    [Fact]
    public void A_press_outside_every_region_captures_nothing_and_keeps_the_keyboard()
    {
        Frame(150, 50, pressed: true, down: true);
        // The button is still down as the mouse enters region 0, but the press began in the gap,
        // so the region is hovered without seeing the button.
        Frame(50, 50, down: true);

        Assert.False(_inputs[0].Left.Down || _inputs[1].Left.Down);
        Assert.True(_inputs[0].IsHovered);
        Assert.Equal(0, _router.Keyboard);
    }

    [Fact]
    public void Keys_reach_the_region_with_the_focus_and_the_region_under_the_mouse()
    {
        var keys = new HostKeys();
        keys.Press(Raylib_cs.KeyboardKey.W);
        // The click moves the focus to region 1, so the next frame, with the mouse over region 0,
        // tells focus and hover apart.
        Frame(210, 10, pressed: true, released: true);

        _router.Route(new MouseState(new Vector2(50, 50), default, MouseButtonFrame.Up, MouseButtonFrame.Up, 0f), Regions, _inputs, keys);
        Assert.True(_inputs[0].Keys.IsDown(Raylib_cs.KeyboardKey.W) && !_inputs[0].HasKeyboard);
        Assert.True(_inputs[1].Keys.IsDown(Raylib_cs.KeyboardKey.W) && _inputs[1].HasKeyboard);

        // Over the gap, region 0 has neither focus nor hover, so W no longer reaches it.
        _router.Route(new MouseState(new Vector2(150, 50), default, MouseButtonFrame.Up, MouseButtonFrame.Up, 0f), Regions, _inputs, keys);
        Assert.False(_inputs[0].Keys.IsDown(Raylib_cs.KeyboardKey.W));
    }
}
