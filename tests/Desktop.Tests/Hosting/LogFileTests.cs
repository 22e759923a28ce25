/*
 * Runs the headless host in the test process with --log pointing at paths that fail, and reads the
 * exit code, the output and standard error together. A path that cannot be opened ends the run
 * before it starts; a failing write does not. The paths under /dev and /proc are those of Linux.
 */
using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>--log onto files that will not take it: refused at the start when they cannot be opened, let go of when a write fails.</summary>
[Collection(ProcessWide.Name)]
public sealed class LogFileTests
{
    /// <summary>
    /// Returns both streams unsplit, so that a test can compare standard error to the last newline.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            int code = HeadlessHost.Run(HostOptions.Parse(["--headless", .. args]), output);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            // Runs even when Parse or Run throws; otherwise later tests would write their errors
            // into this writer.
            Console.SetError(before);
        }
    }

    /// <summary>
    /// /dev/full can be opened but fails writes for lack of space, so the trouble shows up after
    /// the start and the exit code stays 0, not 73.
    /// </summary>
    [Theory]
    [InlineData("/dev/full", "No space left on device")]
    [InlineData("/proc/self/status", "Invalid argument")]
    public void A_log_file_whose_writes_fail_is_said_once_and_the_run_goes_on_without_it(string path, string reason)
    {
        var (code, output, errors) = Run("--frames", "200", "--log", path);

        string said = $"The log file {path} could not be written ({reason}): the run goes on without it.";
        Assert.Equal(0, code);
        // Equality, not a prefix: a second report for a later log line would fail here.
        Assert.Equal(said + Environment.NewLine, errors);
        Assert.Single(output.Split(Environment.NewLine), l => l.Contains(said, StringComparison.Ordinal));
        Assert.StartsWith("Active scene: ", output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_in_a_folder_that_does_not_exist_is_refused_and_the_folder_is_not_made()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"halvo-no-folder-{Environment.ProcessId}");

        var (code, output, errors) = Run("--frames", "5", "--log", Path.Combine(folder, "logs", "run.log"));

        Assert.Equal(73, code);
        // The message names the direct parent, "logs", although the folder above it is missing as
        // well.
        Assert.Equal($"The log file {folder}/logs/run.log cannot be written: the folder {folder}/logs does not exist{Environment.NewLine}", errors);
        Assert.Empty(output);
        // Looking at the upper folder is enough, since "logs" could not have been made without it.
        Assert.False(Directory.Exists(folder));
    }
}
