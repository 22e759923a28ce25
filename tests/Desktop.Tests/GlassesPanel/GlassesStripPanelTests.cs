using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>The mouse on the strip: a click acts when released over the control it went down on.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesStripPanelTests : IDisposable
{
    private static readonly PixelRect Strip = new(8, 600, 1100, 92);

    private readonly VirtualGlasses _glasses = new();
    private readonly GlassesStripPanel _panel;

    public GlassesStripPanelTests()
    {
        _panel = new GlassesStripPanel(_glasses);
        _panel.LayOut(Strip, _glasses.State, (text, size) => text.Length * size * 0.5f);
    }

    public void Dispose() => _glasses.Dispose();

    [Fact]
    public void A_left_click_on_a_control_acts_once()
    {
        Click("display", left: true);
        Assert.False(_glasses.State.DisplayOn);
        Click("display", left: true);
        Assert.True(_glasses.State.DisplayOn);
    }

    [Fact]
    public void A_right_click_cycles_backwards()
    {
        Click("bluetooth", left: false);
        Assert.Equal(LinkStatus.Unknown, _glasses.State.Bluetooth);
    }

    [Fact]
    public void Releasing_over_another_control_does_nothing()
    {
        _panel.HandleInput(Input(Centre("display"), pressed: true));
        _panel.HandleInput(Input(Centre("powerOff"), released: true));
        Assert.True(_glasses.State.DisplayOn);
        Assert.True(_glasses.GlassesConnected);
    }

    [Fact]
    public void The_wheel_over_the_battery_steps_it_and_captions_ignore_clicks()
    {
        _panel.HandleInput(Input(Centre("battery"), wheel: 1f));
        _panel.HandleInput(Input(Centre("battery"), wheel: 1f));
        Assert.Equal(82, _glasses.State.BatteryLevel);
        Click("touchPad", left: true);
    }

    [Fact]
    public void The_rows_fit_a_narrow_strip()
    {
        var narrow = new PixelRect(8, 600, 500, 92);
        _panel.LayOut(narrow, _glasses.State, (text, size) => text.Length * size * 0.5f);
        Assert.True(_panel.BoxOf("powerOff").X + _panel.BoxOf("powerOff").Width <= narrow.Width);
        Assert.True(_panel.BoxOf("clearFaults").Y + _panel.BoxOf("clearFaults").Height <= narrow.Height);
    }

    private void Click(string id, bool left)
    {
        var at = Centre(id);
        _panel.HandleInput(Input(at, pressed: left, rightPressed: !left));
        _panel.HandleInput(Input(at, released: left, rightReleased: !left));
    }

    private Vector2 Centre(string id)
    {
        var box = _panel.BoxOf(id);
        return new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
    }

    private static PanelInput Input(Vector2 mouse, bool pressed = false, bool released = false, bool rightPressed = false, bool rightReleased = false, float wheel = 0f) => new()
    {
        Rect = Strip,
        Mouse = mouse,
        IsHovered = true,
        HasCapture = pressed || released || rightPressed || rightReleased,
        LeftPressed = pressed,
        LeftDown = pressed,
        LeftReleased = released,
        RightPressed = rightPressed,
        RightDown = rightPressed,
        RightReleased = rightReleased,
        Wheel = wheel,
    };
}
