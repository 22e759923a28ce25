/*
 * Runs the app through AppProcess.Run for each row and compares the exit code and the two captured
 * streams. A row packs its arguments into one string, split at '|' so that a value such as "Start
 * Scene" may hold a space.
 */
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>The app's own process as a shell sees it: what goes to which stream, and the exit code.</summary>
public class CommandLineExitTests
{
    /// <summary>
    /// A line the parser refuses ends with 64. An unknown scene gets past the parser and fails when
    /// the host looks it up, hence the 2.
    /// </summary>
    [Theory]
    [InlineData("--frmaes|5", 64, "Unknown option '--frmaes'. Did you mean --frames?")]
    [InlineData("--headless|--frames|0", 64, "--frames needs a positive whole number, not '0'.")]
    [InlineData("--headless|--frames|5|--set|Nowhere/Nothing.at=1", 64, "--set \"Nowhere/Nothing.at=1\": No scene has an object \"Nowhere\" with settings")]
    [InlineData("--headless|--frames|5|--scene|Nowhere", 2, "There is no scene 'Nowhere': --scene takes one of: \"Start Scene\"")]
    public void Errors_go_to_standard_error_and_leave_standard_output_empty(string args, int exit, string error)
    {
        var run = AppProcess.Run(args.Split('|'));

        Assert.Equal(exit, run.ExitCode);
        // A prefix is enough: the unknown-option message, for one, goes on with the hint to run
        // with --help.
        Assert.StartsWith(error, run.Errors, StringComparison.Ordinal);
        Assert.Empty(run.Output.Trim());
    }

    [Theory]
    [InlineData("--version", "HalvoCompanion 1.")]
    [InlineData("--help", "Exit codes:")]
    [InlineData("-h", "--frames <N>")]
    [InlineData("--list-settings|Start Scene", "MR Mode Switcher/MrModeSwitcher.sceneName")]
    public void Version_and_help_print_to_standard_output_and_exit_0(string option, string shown)
    {
        var run = AppProcess.Run(option.Split('|'));

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        Assert.Contains(shown, run.Output, StringComparison.Ordinal);
    }
}
