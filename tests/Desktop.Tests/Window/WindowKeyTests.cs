using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

public class WindowKeyTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void F1_shows_the_help_and_Escape_quits_on_that_frame_with_its_screenshot() => PressF1ThenEscape(holdMilliseconds: null);

    [WindowFact]
    public void Keys_tapped_between_two_frames_are_not_lost() => PressF1ThenEscape(holdMilliseconds: 0);

    // The help lies over the kept picture only while it is shown: once hidden, not a trace of it may stay
    // where nothing else is drawn again (the phone, the strip).
    [WindowFact]
    public void F1_again_hides_the_help_and_leaves_nothing_of_it()
    {
        var plain = Screenshot("plain", ["Escape"]);
        var hidden = Screenshot("hidden", ["F1"], ["F1"], ["Escape"]);
        try
        {
            var layout = WindowLayout.Compute(Width, Height);
            foreach (var (name, rect) in new[] { ("phone", layout.Phone), ("strip", layout.Strip) })
            {
                int differing = 0;
                for (int y = rect.Y; y < rect.Bottom; y++)
                {
                    for (int x = rect.X; x < rect.Right; x++)
                    {
                        differing += Raylib.GetImageColor(plain, x, y).Equals(Raylib.GetImageColor(hidden, x, y)) ? 0 : 1;
                    }
                }

                Assert.True(differing == 0, $"{differing} pixels of the {name} differ after the help was shown and hidden");
            }
        }
        finally
        {
            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(hidden);
        }
    }

    // The window's last frame after each group of keys was tapped, a few frames apart.
    private static Image Screenshot(string name, params string[][] taps)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-keys-{name}-{Environment.ProcessId}.png");
        using var app = AppProcess.Start("--scene", RenderDemoScene.Name, "--frames", "100000", "--screenshot", shot, "--window", $"{Width}x{Height}");
        app.WaitForOutput("Render demo:");
        app.WaitForFrames();
        foreach (var keys in taps)
        {
            XKeyboard.Tap(app, Width / 2, Height / 2, keys);
            app.WaitForFrames();
        }

        var run = app.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = Raylib.LoadImage(shot);
        File.Delete(shot);
        return image;
    }

    private static void PressF1ThenEscape(int? holdMilliseconds)
    {
        const int width = Width;
        const int height = Height;
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-keys-{Environment.ProcessId}.png");
        using var app = AppProcess.Start("--scene", RenderDemoScene.Name, "--frames", "100000", "--screenshot", shot, "--window", $"{width}x{height}");
        app.WaitForOutput("Render demo:");
        app.WaitForFrames(); // keys must reach a running frame loop

        // The window opens at the screen's top-left corner on a bare X server.
        XKeyboard.Tap(app, width / 2, height / 2, holdMilliseconds, "F1", "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("[Info] Escape pressed: quitting.", run.Output);
        Assert.Contains($"Screenshot saved: {shot}", run.Output);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The help's panel covers the middle of the window; the view around it is dimmed. A square of
            // pixels, not one: a line of the help may run through the very middle.
            int panel = 0;
            for (int y = (height / 2) - 40; y <= (height / 2) + 40; y++)
            {
                for (int x = (width / 2) - 40; x <= (width / 2) + 40; x++)
                {
                    panel += Raylib.GetImageColor(image, x, y) is { R: < 60, G: < 60, B: >= 35 and < 70 } ? 1 : 0;
                }
            }

            var middle = Raylib.GetImageColor(image, width / 2, height / 2);
            Assert.True(panel > 81 * 81 / 2, $"{panel} of {81 * 81} pixels around the middle of the window are the help's panel (the middle is {middle.R},{middle.G},{middle.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
