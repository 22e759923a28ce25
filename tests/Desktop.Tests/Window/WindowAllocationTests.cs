using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Demo;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Whole window frames (input, engine frame, 3D passes, panels, log) allocate nothing once the scene has settled.</summary>
public class WindowAllocationTests
{
    [WindowTheory]
    [InlineData(RenderDemoScene.Name, 400, "display")] // cameras, an inset, world canvases, a command list, a ray
    [InlineData(AppScenes.StartScene, 600, "display")] // start-up, then Main Scene
    public void Settled_window_frames_allocate_nothing_on_the_main_thread(string scene, int frames, string view) =>
        SettledFrames.AllocateNothing(scene, frames, view);
}

// A class of its own so that its run goes beside the others rather than after them.
public class SeeThroughWindowAllocationTests
{
    [WindowFact]
    public void Settled_see_through_frames_allocate_nothing_on_the_main_thread() =>
        SettledFrames.AllocateNothing(AppScenes.StartScene, 600, "see-through"); // the start-up, added to the office
}

// A class of its own so that its run goes beside the others rather than after them.
public class HudWindowAllocationTests
{
    private const int Frames = 1400;

    /// <summary>
    /// The HUD's labels change once a second while the head turns: neither its text pass nor the drawing of
    /// its canvas makes a string. Its monitoring is off, so no battery read (a Java bridge call) comes in.
    /// </summary>
    [WindowFact]
    public void Frames_with_the_HUD_shown_and_its_text_changing_allocate_nothing_on_the_main_thread()
    {
        var session = new System.Text.StringBuilder()
            .AppendLine("1 wait until scene \"Main Scene\" timeout 10s")
            .AppendLine("+30 tap @\"Scene Controls Tab\"")
            .AppendLine("+1 tap @\"HUD Button\"")
            .AppendLine("+10 expect text @\"HUD Canvas\" \"Debug HUD\"");
        // The session ends the run after its last line, well inside the measured half.
        for (int i = 0; i < Frames - 100; i++)
        {
            session.AppendLine("+1 head look 1 0");
        }

        string script = Path.Combine(Path.GetTempPath(), $"halvo-hud-allocations-{Environment.ProcessId}.session");
        File.WriteAllText(script, session.ToString());
        try
        {
            var run = AppProcess.Run([
                "--frames", $"{Frames}", "--report-allocations", "--window", "1280x720", "--frame-cap", "0", "--script", script,
                "--browser", "/nonexistent/chromium", "--set", "Debug Console/DebugConsole._enableHalvoMonitoring=false"]);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            string measured = run.Output.Split('\n').LastOrDefault(l => l.StartsWith("Main thread allocations", StringComparison.Ordinal)) ?? "(no figure)";
            Assert.True(measured.StartsWith($"Main thread allocations: 0 bytes in frames {Frames / 2} to ", StringComparison.Ordinal), $"{measured}\n{run.Output}");
        }
        finally
        {
            File.Delete(script);
        }
    }
}

internal static class SettledFrames
{
    public static void AllocateNothing(string scene, int frames, string view)
    {
        // The web panels' pages arrive in real time, and a page or error page that lands in the measured half
        // allocates for its log line and picture: with no browser they fail at once, and at 60 frames a second
        // the start-up's second half begins seconds after Main Scene asked for them, however loaded the machine.
        string[] web = scene == AppScenes.StartScene ? ["--browser", "/nonexistent/chromium", "--frame-cap", "60"] : ["--frame-cap", "0"];
        var run = AppProcess.Run(["--scene", scene, "--frames", $"{frames}", "--report-allocations", "--window", "1280x720", "--view", view, .. web]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"Main thread allocations: 0 bytes in frames {frames / 2} to {frames - 2} (0 per frame)", run.Output);
    }
}
