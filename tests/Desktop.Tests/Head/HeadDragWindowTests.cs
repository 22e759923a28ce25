using System.Globalization;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Head;

/// <summary>The right-drag on the glasses' view in the real window, its input from the X server.</summary>
public sealed class HeadDragWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Each drag's press reaches the server right after a long jump of the pointer, with no frame between
    /// them; then the pointer moves 6 by 3 pixels while held. The recording's head turns add up to the
    /// held moves alone: a jump taken as a turn shows as hundreds of pixels.
    /// </summary>
    [WindowFact]
    public void A_drag_pressed_right_after_a_jump_turns_the_head_by_the_held_move_alone()
    {
        const int Drags = 20;
        string recording = Path.Combine(Path.GetTempPath(), $"halvo-drag-{Environment.ProcessId}.session");
        try
        {
            using var app = AppProcess.Start("--frames", "100000", "--window", $"{Width}x{Height}", "--record", recording);
            app.WaitForOutput("Recording the session to");
            app.WaitForFrames();
            var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");
            var view = WindowLayout.Compute(Width, Height).GlassesView;
            int fromX = left + view.X + (view.Width / 5), fromY = top + view.Y + (view.Height / 5);
            int toX = fromX + (view.Width / 2), toY = fromY + (view.Height / 2);

            for (int i = 0; i < Drags; i++)
            {
                XTest.On(app.Display, display => XTest.MoveTo(display, fromX, fromY));
                app.WaitForFrames();
                XTest.On(app.Display, display =>
                {
                    XTest.MoveTo(display, toX, toY);
                    XTest.Button(display, XMouse.Right, press: true);
                });
                app.WaitForFrames();
                XTest.On(app.Display, display => XTest.MoveTo(display, toX + 6, toY + 3));
                app.WaitForFrames();
                XTest.On(app.Display, display => XTest.Button(display, XMouse.Right, press: false));
                app.WaitForFrames();
            }

            XKeyboard.Tap(app, fromX, fromY, "Escape");
            var run = app.WaitForExit();
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");

            // "FRAME head look DX DY"
            var turns = File.ReadLines(recording)
                .Select(line => line.Split(' '))
                .Where(words => words.Length == 5 && words[1] == "head" && words[2] == "look")
                .Select(words => (X: Number(words[3]), Y: Number(words[4])))
                .ToList();
            var turned = (X: turns.Sum(t => t.X), Y: turns.Sum(t => t.Y));
            Assert.True(turned == (Drags * 6.0, Drags * 3.0), $"the head turned {turned} in {turns.Count} steps: {string.Join("; ", turns)}");
        }
        finally
        {
            File.Delete(recording);
        }
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
