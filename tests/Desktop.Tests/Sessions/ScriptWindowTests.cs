/*
 * Plays a script in the real window and checks three results from outside the process: the phone's
 * reaction to a tap, the saved screenshot and the exit code. The script and the picture carry the
 * process id in their names, so test processes running side by side do not share them.
 */
using HalvoCompanion.Desktop.Tests.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>A script run in the real window: its taps reach the phone, its screenshot line saves the drawn frame.</summary>
public sealed class ScriptWindowTests : IDisposable
{
    private readonly string _script = Path.Combine(Path.GetTempPath(), $"halvo-window-{Environment.ProcessId}.session");
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"halvo-window-{Environment.ProcessId}.png");

    /// <summary>
    /// File.Delete accepts a file that does not exist, so this also works when the run failed
    /// before saving a screenshot.
    /// </summary>
    public void Dispose()
    {
        File.Delete(_script);
        File.Delete(_shot);
    }

    [WindowFact]
    public void A_script_in_the_window_taps_the_phone_saves_its_screenshot_and_exits_with_its_outcome()
    {
        // The last expectation is wrong on purpose: the tap has already led to Manual XR Scene, so
        // the run must exit with 1 and thereby show that the outcome reaches the exit code.
        File.WriteAllText(_script, $"""
            @0.5s  tap @"Manual XR Button"
            +0     expect scene "Manual XR Scene" within 0.5s
            +5     screenshot "{_shot}"
            +0     expect scene "Main Scene"
            """);

        var run = AppProcess.Run("--script", _script, "--window", "1280x720");

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"FAILED {_script}:4: expect scene \"Main Scene\": the active scene is \"Manual XR Scene\"", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Screenshot saved: {_shot}", run.Output, StringComparison.Ordinal);
        // Raylib keeps the image in unmanaged memory, which is released only by UnloadImage, hence
        // the finally.
        var image = Raylib.LoadImage(_shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
