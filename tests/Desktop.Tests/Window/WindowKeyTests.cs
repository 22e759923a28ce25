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
            // The help's panel covers the middle of the window; the view around it is dimmed.
            var middle = Raylib.GetImageColor(image, width / 2, height / 2);
            Assert.True(middle is { R: < 60, G: < 60, B: >= 35 and < 70 }, $"the middle of the window is {middle.R},{middle.G},{middle.B}, not the help's panel");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
