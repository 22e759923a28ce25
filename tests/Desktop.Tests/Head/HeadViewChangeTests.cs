/*
 * Checks that the head's panel reports a change exactly when its picture would differ. Each case
 * builds a fresh rig, draws the panel once so that it has nothing new to show, applies one change,
 * steps the engine and expects HasChanged to be true until the next draw. The rig bundles the
 * engine, shell, glasses and panel so that a case can reach whichever of them it has to alter.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Tests.Head;

/// <summary>
/// What the head's panel lays over the glasses' view is drawn again only when it says it changed: the
/// cover's reason, the session's status, the head's read-out and the keys' focus must each count.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class HeadViewChangeTests
{
    // Public for the theory's signature; what it holds stays internal.
    public sealed class Rig
    {
        internal Rig(Engine engine, WindowShell shell, VirtualGlasses glasses, HeadViewPanel panel) =>
            (Engine, Shell, Glasses, Panel) = (engine, shell, glasses, panel);
        internal Engine Engine { get; }
        internal WindowShell Shell { get; }
        internal VirtualGlasses Glasses { get; }
        internal HeadViewPanel Panel { get; }
    }

    /// <summary>
    /// Each case is a delegate, run only once the test has built and drawn its own rig, so no case
    /// sees another's change. The head's turn uses Held and not Press, because the movement in a
    /// press frame does not turn the head.
    /// </summary>
    public static TheoryData<string, Action<Rig>> Changes => new()
    {
        { "the glasses' display switched off", r => r.Glasses.SetDisplayOn(false) },
        { "the session started", r => StartSession(r.Engine) },
        { "a camera started drawing the view", r => r.Shell.GlassesViewRendered = true },
        { "the head turned", r => r.Panel.HandleInput(new PanelInput { HasKeyboard = true, HasCapture = true, Right = MouseButtonFrame.Held, MouseDelta = new Vector2(40f, 0f) }) },
        { "the keys went elsewhere", r => r.Panel.HandleInput(new PanelInput { HasKeyboard = false }) },
        { "the mouse came over the view", r => r.Panel.HandleInput(new PanelInput { HasKeyboard = true, IsHovered = true }) },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_panel_shows_is_seen_once_it_has_drawn(string change, Action<Rig> apply)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            using var glasses = new VirtualGlasses();
            glasses.SwitchSpacesMode(true);
            // One past the reconnect delay, so the mode switch is over before the first draw and
            // cannot count as the change under test.
            glasses.Advance(VirtualGlasses.ModeSwitchReconnectDelay + 1);
            var engine = new Engine(FrameClock.Fixed());
            var shell = new WindowShell(engine, text);
            var rig = new Rig(engine, shell, glasses, new HeadViewPanel(engine, shell, glasses));
            // The first draw sets the baseline; without it HasChanged would say nothing about the
            // change applied below.
            Draw(rig.Panel, text);
            Assert.False(rig.Panel.HasChanged, "with nothing new the panel still counts as changed");

            apply(rig);
            // Input handed to the panel reaches the head only when the engine steps, so the check
            // has to come after this.
            engine.Step();

            Assert.True(rig.Panel.HasChanged, $"{change}: the view would keep the panel's old picture");
            Draw(rig.Panel, text);
            Assert.False(rig.Panel.HasChanged, $"{change}: drawn again, the panel still counts as changed");
        });
    }

    private static void StartSession(Engine engine)
    {
        // The loader has to be initialised before its subsystems can start.
        var manager = XRPlatform.Of(engine).GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        manager.StartSubsystems();
    }

    /// <summary>
    /// Draws off screen, at the test window's width and 400 pixels high; the same size each time,
    /// so size is never what changed.
    /// </summary>
    private static void Draw(HeadViewPanel panel, TextRenderer text) =>
        OffScreen.Draw(TestWindow.Width, 400, () => panel.Draw(new PixelRect(0, 0, TestWindow.Width, 400), text));
}
