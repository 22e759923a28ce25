using System.Globalization;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>F6 and F7 in the app's own window, on an X server of its own, so beside the other tests.</summary>
public sealed class FramePauseWindowTests
{
    [WindowFact]
    public void In_the_window_F6_holds_the_app_at_its_frame_and_each_F7_runs_one_more()
    {
        string log = Path.Combine(Path.GetTempPath(), $"halvo-pause-{Environment.ProcessId}.log");
        try
        {
            using var app = AppProcess.Start("--frames", "100000", "--window", "1280x720", "--log", log);
            app.WaitForOutput("Loading scene \"Main Scene\"");

            // Every tap is held 100 ms: unpaused, the five taps would span some thirty frames.
            XKeyboard.Tap(app, 640, 200, 100, "F6", "F7", "F7", "Escape");
            var run = app.WaitForExit();

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var lines = File.ReadAllLines(log);
            double paused = TimeOf(lines, "F6: the app's frames are paused");
            double quit = TimeOf(lines, "Escape pressed: quitting.");
            Assert.Equal(2.0 / 60.0, quit - paused, 2);
        }
        finally
        {
            File.Delete(log);
        }
    }

    private static double TimeOf(string[] lines, string text)
    {
        string line = lines.Single(l => l.Contains(text, StringComparison.Ordinal));
        return double.Parse(line.AsSpan().TrimStart()[..line.TrimStart().IndexOf(' ')], CultureInfo.InvariantCulture);
    }
}
