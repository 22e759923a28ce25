/*
 * Checks the list from which a fault's target is chosen. The list acts on a GlassesStripControls,
 * whose TargetListOpen and FaultTarget show the outcome of a click, while armed faults are kept by
 * the VirtualGlasses. Place gives the list's rectangle, empty while it is closed; tests that click
 * entries call it first, then take EntryBox and feed HandleInput by hand. The first test leaves
 * the list out and checks only how MouseRouter shares out a press.
 */
using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>The fault target chosen from the list that opens over the glasses' view.</summary>
[Collection(ProcessWide.Name)]
public sealed class FaultTargetListTests : IDisposable
{
    private static readonly WindowLayout Layout = WindowLayout.Compute(1280, 720);

    private readonly VirtualGlasses _glasses = new();
    private readonly GlassesStripControls _controls;
    private readonly FaultTargetList _list;

    public FaultTargetListTests()
    {
        _controls = new GlassesStripControls(_glasses);
        _list = new FaultTargetList(_controls);
    }

    public void Dispose() => _glasses.Dispose();

    [Fact]
    public void A_press_over_the_open_list_goes_to_the_list_and_not_to_the_view_beneath()
    {
        var router = new MouseRouter(keyboardRegion: 0);
        var popup = new PixelRect(Layout.GlassesView.X, Layout.GlassesView.Y + 100, 300, 200);
        // The popup lies over the glasses' view and comes last, and the press must go to it alone.
        // The inputs array is filled by the same index.
        PixelRect[] regions = [Layout.GlassesView, Layout.Strip, popup];
        var inputs = new PanelInput[3];

        router.Route(new MouseState(new Vector2(popup.X + 20, popup.Y + 20), default, MouseButtonFrame.Press, MouseButtonFrame.Up, 0f), regions, inputs);

        Assert.True(inputs[2] is { HasCapture: true, Left.Pressed: true, IsHovered: true });
        Assert.True(inputs[0] is { HasCapture: false, Left.Pressed: false, IsHovered: false });
        // The press also moves the keyboard from region 0 to region 2, the popup.
        Assert.Equal(2, router.Keyboard);
    }

    [WindowFact]
    public void A_click_on_an_entry_chooses_that_target_and_closes_the_list()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            Assert.True(_list.Place(Layout, text).IsEmpty);

            _controls.TargetListOpen = true;
            var rect = _list.Place(Layout, text);
            Assert.False(rect.IsEmpty);
            Assert.True(rect.Bottom <= Layout.Strip.Y && rect.Y >= Layout.GlassesView.Y, $"the list at {rect} is not over the glasses' view");

            // Entries are in the order of Targets, so an index there finds the entry's box.
            int index = GlassesStripControls.Targets.ToList().IndexOf("onPowerOff");
            var box = _list.EntryBox(index);
            var at = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
            // Press and release on the same spot, one call each, make the click.
            _list.HandleInput(new PanelInput { Rect = rect, Mouse = at, IsHovered = true, HasCapture = true, Left = MouseButtonFrame.Press });
            _list.HandleInput(new PanelInput { Rect = rect, Mouse = at, IsHovered = true, HasCapture = true, Left = MouseButtonFrame.Release });

            Assert.Equal("onPowerOff", _controls.FaultTarget);
            Assert.False(_controls.TargetListOpen);
            Assert.True(_list.Place(Layout, text).IsEmpty);
        });
    }

    [WindowFact]
    public void Every_armed_fault_beyond_the_strip_s_slots_is_in_the_list_where_its_cross_clears_it_and_the_list_stays_open()
    {
        // Five armed faults with a label of +3 mean that the strip shows two itself; clearing one
        // leaves 4 - 2 = 2, the +2 read at the end.
        string[] armed = ["setLogEnable", "startMonitoring", "getGlassStatus", "spacesModeOn", "onPowerOff"];
        foreach (var method in armed)
        {
            _glasses.SetFault(method, GlassesFault.JavaException);
        }

        var more = _controls["armedMore"];
        Assert.Equal("+3 more ▾", more.Label(_glasses.State));
        more.Click!(1);
        Assert.True(_controls.TargetListOpen);

        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var rect = _list.Place(Layout, text);
            int index = GlassesStripControls.Targets.ToList().IndexOf("spacesModeOn");
            var box = _list.EntryBox(index);
            // Only x varies between clicks; the height stays at the middle of the entry.
            void Click(float x)
            {
                var at = new Vector2(x, box.Y + (box.Height / 2));
                _list.HandleInput(new PanelInput { Rect = rect, Mouse = at, IsHovered = true, HasCapture = true, Left = MouseButtonFrame.Clicks(1) });
            }

            // Six pixels in from the right edge lies the cross of an armed entry.
            Click(box.X + box.Width - 6);
            Assert.Equal(GlassesFault.None, _glasses.FaultOf("spacesModeOn"));
            Assert.True(_controls.TargetListOpen);
            // Clearing a fault by its cross must not choose that entry as the target.
            Assert.Equal("getGlassStatus", _controls.FaultTarget);

            // Without a fault the same place is the entry itself: it chooses the target.
            Click(box.X + box.Width - 6);
            Assert.Equal("spacesModeOn", _controls.FaultTarget);
            Assert.False(_controls.TargetListOpen);
        });

        Assert.Equal("+2 more ▾", more.Label(_glasses.State));
    }

    [Fact]
    public void Going_well_away_from_the_open_list_closes_it()
    {
        _controls.TargetListOpen = true;
        var rect = new PixelRect(8, 100, 400, 300);
        // The pointer still counts as over the list here, so it stays open.
        _list.HandleInput(new PanelInput { Rect = rect, Mouse = new Vector2(10, 10), IsHovered = true });
        Assert.True(_controls.TargetListOpen);

        // X is 500 here, 100 more than the list's width, and IsHovered is left false.
        _list.HandleInput(new PanelInput { Rect = rect, Mouse = new Vector2(rect.Width + 100, 10) });
        Assert.False(_controls.TargetListOpen);
    }
}
