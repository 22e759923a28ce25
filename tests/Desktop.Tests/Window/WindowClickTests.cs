using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public class WindowClickTests
{
    // The size of the test's screen.
    private const int Width = 1920;
    private const int Height = 1080;

    [WindowFact]
    public void Ten_clicks_between_two_frames_on_the_strip_all_act()
    {
        var (x, y) = CentreOfStripControl("tapSingle");
        using var app = AppProcess.Start("--frames", "100000", "--window", $"{Width}x{Height}");
        // The start-up plays by itself into Main Scene: the glasses connect a second time, in MR mode.
        app.WaitForOutput("OpenXR session started", times: 2);
        Thread.Sleep(500);
        var (left, top) = XTest.WindowCorner("HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");
        x += left;
        y += top;

        XMouse.FastClicks(x, y, count: 10);
        XKeyboard.Tap(x, y, "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Each click on "Tap" makes one gesture on the touch pad, which the app hears from its library.
        int gestures = run.Output.Split('\n').Count(line => line.Contains("[HalvoLibrary] onGlassTouchGestureStatusChanged", StringComparison.Ordinal));
        Assert.True(gestures == 10, $"{gestures} of 10 clicks at ({x}, {y}) acted. The app's output:\n{run.Output}");
        Assert.DoesNotContain("no raw button events", run.Output);
    }

    /// <summary>Where the app's strip puts a control, laid out with the same fonts in the test's window (the touch pad's row has the same labels whatever the glasses do).</summary>
    private static (int X, int Y) CentreOfStripControl(string id)
    {
        var strip = WindowLayout.Compute(Width, Height).Strip;
        (int X, int Y) centre = default;
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            using var glasses = new VirtualGlasses();
            var panel = new GlassesStripPanel(glasses, Platform.Input.InputQueue.For(new Platform.Engine.Engine(Platform.Engine.FrameClock.Fixed())));
            panel.LayOut(strip, glasses.State, (label, size) => text.Measure(label, size).X);
            var box = panel.BoxOf(id);
            centre = (strip.X + (int)(box.X + (box.Width / 2)), strip.Y + (int)(box.Y + (box.Height / 2)));
        });
        return centre;
    }
}
