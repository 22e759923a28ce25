using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

public class WindowKeyTests
{
    [WindowFact]
    public void F1_shows_the_help_and_Escape_quits_on_that_frame_with_its_screenshot() => PressF1ThenEscape(holdMilliseconds: null);

    [WindowFact]
    public void Keys_tapped_between_two_frames_are_not_lost() => PressF1ThenEscape(holdMilliseconds: 0);

    private static void PressF1ThenEscape(int? holdMilliseconds)
    {
        const int width = 1280;
        const int height = 720;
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
