/*
 * Starts the app with a recording path that cannot be used and checks when the trouble is noticed.
 * A file that opens but refuses its data costs only the recording, and the window runs on to its
 * last frame. A missing folder is found before anything starts and ends the app with an exit code
 * of its own.
 */
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>--record onto files that will not take it, in the app's own process (on an X server of its own).</summary>
public sealed class RecordingFileWindowTests
{
    [WindowFact]
    public void A_recording_onto_a_full_device_is_said_once_and_the_window_runs_to_its_end()
    {
        var run = AppProcess.Run("--record", "/dev/full", "--frames", "60", "--window", "1280x720");

        // On Linux /dev/full opens normally and fails each write with "no space left", so the
        // error arises while recording, not at opening.
        string said = "The recording /dev/full could not be written (No space left on device): it holds no frame, without its closing line; the run goes on without recording.";
        Assert.Equal(0, run.ExitCode);
        Assert.Equal([said], run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("[Error] " + said, run.Output, StringComparison.Ordinal);
        Assert.Contains("Active scene: ", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_recording_in_a_folder_that_does_not_exist_is_refused_before_the_window_opens()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"halvo-no-folder-{Environment.ProcessId}");

        var run = AppProcess.Run("--record", Path.Combine(folder, "my.session"));

        Assert.Equal(73, run.ExitCode);
        Assert.Equal($"The recording {folder}/my.session cannot be written: the folder {folder} does not exist\n", run.Errors);
        // The refusal must not create the missing folder as a side effect.
        Assert.False(Directory.Exists(folder));
    }
}
