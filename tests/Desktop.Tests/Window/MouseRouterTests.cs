using System.Numerics;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

public class MouseRouterTests
{
    private static readonly PixelRect[] Regions = [new(0, 0, 100, 100), new(200, 0, 50, 100)];
    private readonly MouseRouter _router = new(keyboardRegion: 0);
    private readonly PanelInput[] _inputs = new PanelInput[2];

    private void Frame(float x, float y, bool pressed = false, bool down = false, bool released = false, float wheel = 0f) =>
        _router.Route(new MouseState(new Vector2(x, y), Vector2.Zero, pressed, down, released, false, false, false, wheel), Regions, _inputs);

    [Fact]
    public void A_drag_that_leaves_its_region_stays_with_it_until_release()
    {
        Frame(220, 50, pressed: true, down: true);
        Assert.True(_inputs[1] is { LeftPressed: true, HasCapture: true, IsHovered: true });
        Assert.Equal(new Vector2(20, 50), _inputs[1].Mouse);

        Frame(50, 50, down: true);
        Assert.True(_inputs[1] is { LeftDown: true, HasCapture: true, IsHovered: false });
        Assert.Equal(new Vector2(-150, 50), _inputs[1].Mouse);
        Assert.True(_inputs[0] is { IsHovered: false, LeftDown: false, HasCapture: false }, "the region under the mouse must not see a drag that began elsewhere");

        Frame(50, 50, released: true);
        Assert.True(_inputs[1].LeftReleased);
        Assert.False(_inputs[0].LeftReleased);

        Frame(50, 50, wheel: 1f);
        Assert.True(_inputs[0] is { IsHovered: true, Wheel: 1f });
        Assert.Equal(0f, _inputs[1].Wheel);
    }

    [Fact]
    public void A_click_within_one_frame_is_delivered_whole_and_moves_the_keyboard()
    {
        Assert.Equal(0, _router.Keyboard);

        Frame(210, 10, pressed: true, released: true);

        Assert.True(_inputs[1] is { LeftPressed: true, LeftReleased: true, HasKeyboard: true });
        Assert.False(_inputs[0].HasKeyboard);
        Assert.Equal(-1, _router.Capture);
    }

    [Fact]
    public void A_press_outside_every_region_captures_nothing_and_keeps_the_keyboard()
    {
        Frame(150, 50, pressed: true, down: true);
        Frame(50, 50, down: true);

        Assert.False(_inputs[0].LeftDown || _inputs[1].LeftDown);
        Assert.True(_inputs[0].IsHovered);
        Assert.Equal(0, _router.Keyboard);
    }

    [Fact]
    public void Keys_reach_the_region_with_the_focus_and_the_region_under_the_mouse()
    {
        var keys = new HostKeys();
        keys.Press(Raylib_cs.KeyboardKey.W);
        Frame(210, 10, pressed: true, released: true);

        _router.Route(new MouseState(new System.Numerics.Vector2(50, 50), default, false, false, false, false, false, false, 0f), Regions, _inputs, keys);
        Assert.True(_inputs[0].Keys.IsDown(Raylib_cs.KeyboardKey.W) && !_inputs[0].HasKeyboard);
        Assert.True(_inputs[1].Keys.IsDown(Raylib_cs.KeyboardKey.W) && _inputs[1].HasKeyboard);

        _router.Route(new MouseState(new System.Numerics.Vector2(150, 50), default, false, false, false, false, false, false, 0f), Regions, _inputs, keys);
        Assert.False(_inputs[0].Keys.IsDown(Raylib_cs.KeyboardKey.W));
    }
}
