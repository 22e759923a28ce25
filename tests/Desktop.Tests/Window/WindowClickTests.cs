using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.Window;

public class WindowClickTests
{
    // Smaller than the test's screen, so there is room to click beside the window.
    internal const int Width = 1280;
    internal const int Height = 720;

    public enum Where
    {
        OverTheWindow,
        BesideTheWindow,
        OverAWindowInFront,
    }

    /// <summary>
    /// Ten clicks sent at once, between two frames, with the mouse last seen over the strip's "Tap": over the
    /// window every one makes a gesture; beside it, or over another window in front of it, none does, though
    /// the window last saw the mouse on "Tap".
    /// </summary>
    [WindowTheory]
    [InlineData(Where.OverTheWindow, 10)]
    [InlineData(Where.BesideTheWindow, 0)]
    [InlineData(Where.OverAWindowInFront, 0)]
    public void Clicks_between_two_frames_all_act_on_the_window_and_none_elsewhere(Where where, int gestures)
    {
        var (x, y) = CentreOfStripControl("tapSingle");
        using var app = AppProcess.Start("--frames", "100000", "--window", $"{Width}x{Height}");
        // The start-up plays by itself into Main Scene: the glasses connect a second time, in MR mode.
        app.WaitForOutput("OpenXR session started", times: 2);
        app.WaitForFrames();
        var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");
        x += left;
        y += top;

        XTest.On(app.Display, display => XTest.MoveTo(display, x, y));
        app.WaitForFrames();
        using (where == Where.OverAWindowInFront ? new XCoverWindow(app.Display, x - 20, y - 20, 40, 40) : null)
        {
            XMouse.FastClicks(app, where == Where.BesideTheWindow ? left + Width + 20 : x, y, count: 10);
        }

        XKeyboard.Tap(app, x, y, "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Each click on "Tap" makes one gesture on the touch pad, which the app hears from its library.
        int made = run.Output.Split('\n').Count(line => line.Contains("[HalvoLibrary] onGlassTouchGestureStatusChanged", StringComparison.Ordinal));
        Assert.True(made == gestures, $"{made} gestures, not {gestures}, from 10 clicks (\"Tap\" at {x}, {y}). The app's output:\n{run.Output}");
        Assert.DoesNotContain("no raw button events", run.Output);
    }

    /// <summary>Where the app's strip puts a control in a window of the size this class uses, laid out with the same fonts and controls in the test's window (a control keeps its place whatever it reads).</summary>
    internal static (int X, int Y) CentreOfStripControl(string id)
    {
        var strip = WindowLayout.Compute(Width, Height).Strip;
        (int X, int Y) centre = default;
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            using var glasses = new VirtualGlasses();
            var engine = new Platform.Engine.Engine(Platform.Engine.FrameClock.Fixed());
            var panel = new GlassesStripPanel(glasses, Platform.Input.InputQueue.For(engine), Platform.Web.WebPlatform.Of(engine));
            panel.LayOut(strip, (label, size) => text.Measure(label, size).X);
            var box = panel.BoxOf(id);
            centre = (strip.X + (int)(box.X + (box.Width / 2)), strip.Y + (int)(box.Y + (box.Height / 2)));
        });
        return centre;
    }
}
