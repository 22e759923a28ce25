using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>
/// The strip is drawn again only when it says it changed: the mouse coming over a control, a press on
/// it and a label that follows the glasses must each count, or the strip shows its old state.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesStripChangeTests
{
    private static readonly PixelRect Strip = new(0, 0, 1100, 140);

    // Public for the theory's signature; what it holds stays internal.
    public sealed class Rig
    {
        internal Rig(GlassesStripPanel panel, VirtualGlasses glasses, WebPlatform web) => (Panel, Glasses, Web) = (panel, glasses, web);
        internal GlassesStripPanel Panel { get; }
        internal VirtualGlasses Glasses { get; }
        internal WebPlatform Web { get; }
    }

    // What is done before the strip is drawn, then the change that must be seen.
    public static TheoryData<string, Action<Rig>, Action<Rig>> Changes => new()
    {
        { "the mouse came over a control", _ => { }, r => Point(r, "display", pressed: false) },
        { "a press on the control under the mouse", r => Point(r, "display", pressed: false), r => Point(r, "display", pressed: true) },
        { "the mouse left the strip", r => Point(r, "display", pressed: false), r => r.Panel.HandleInput(new PanelInput { Rect = Strip }) },
        { "the battery's level", _ => { }, r => r.Glasses.SetBatteryLevel(42) },
        { "the display switched off", _ => { }, r => r.Glasses.SetDisplayOn(false) },
        { "the web network went offline", _ => { }, r => r.Web.Network = WebNetwork.Offline },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_strip_shows_is_seen_once_it_has_drawn(string change, Action<Rig> before, Action<Rig> apply)
    {
        using var glasses = new VirtualGlasses();
        var engine = new Engine(FrameClock.Fixed());
        var rig = new Rig(new GlassesStripPanel(glasses, InputQueue.For(engine), WebPlatform.Of(engine)), glasses, WebPlatform.Of(engine));
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            // The first draw lays the controls out, so the mouse can then find them.
            Draw(rig.Panel, text);
            before(rig);
            Draw(rig.Panel, text);
            Assert.False(rig.Panel.HasChanged, "with nothing new the strip still counts as changed");

            apply(rig);

            Assert.True(rig.Panel.HasChanged, $"{change}: the strip would keep its old picture");
            Draw(rig.Panel, text);
            Assert.False(rig.Panel.HasChanged, $"{change}: drawn again, the strip still counts as changed");
        });
    }

    private static void Point(Rig rig, string id, bool pressed)
    {
        var box = rig.Panel.BoxOf(id);
        rig.Panel.HandleInput(new PanelInput
        {
            Rect = Strip,
            Mouse = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2)),
            IsHovered = true,
            HasCapture = pressed,
            Left = pressed ? MouseButtonFrame.Press : MouseButtonFrame.Up,
        });
    }

    private static void Draw(GlassesStripPanel panel, TextRenderer text) => OffScreen.Draw(Strip.Width, Strip.Height, () => panel.Draw(Strip, text));
}
