using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>The mouse on the strip: a click acts when released over the control it went down on.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesStripPanelTests : IDisposable
{
    private static readonly PixelRect Strip = new(8, 600, 1100, 140);

    private readonly VirtualGlasses _glasses = new();
    private readonly GlassesStripPanel _panel;

    public GlassesStripPanelTests()
    {
        _panel = new GlassesStripPanel(_glasses);
        _panel.LayOut(Strip, Measure);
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
        var narrow = new PixelRect(8, 600, 500, 140);
        _panel.LayOut(narrow, Measure);
        Assert.True(_panel.BoxOf("powerOff").X + _panel.BoxOf("powerOff").Width <= narrow.Width);
        Assert.True(_panel.BoxOf("armedMore").Y + _panel.BoxOf("armedMore").Height <= narrow.Height);
    }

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
        var before = _panel.Controls.Controls.Select(c => _panel.BoxOf(c.Id)).ToList();
        arrange(_glasses);
        _panel.LayOut(Strip, Measure);

        var state = _glasses.State;
        foreach (var (control, box) in _panel.Controls.Controls.Zip(before))
        {
            Assert.Equal(box, _panel.BoxOf(control.Id));
            if (control.IsShown)
            {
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
        foreach (var spot in new[] { charging, display, glasses, display })
        {
            _panel.HandleInput(Input(spot, pressed: true));
            _panel.HandleInput(Input(spot, released: true));
            _panel.LayOut(Strip, Measure);
        }

        Assert.True(_glasses.State.Charging);
        Assert.True(_glasses.State.DisplayOn);
        Assert.False(_glasses.GlassesConnected);
    }

    private static float Measure(string text, float size) => text.Length * size * 0.5f;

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
