/*
 * Runs the app as a separate process on scripts written to a temporary folder and checks what a
 * calling job sees: the exit code, the line for each session and the closing tally. Run adds
 * --headless and hands back exit code and standard output, while the malformed-script test calls
 * AppProcess itself because it needs standard error. The codes seen here are 0 for sessions that
 * held or merely played, 1 for a failed expectation and 65 for a script that cannot be read.
 */
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>--script as CI runs it: the app's own process, its exit code and what it prints.</summary>
public sealed class ScriptExitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sessions").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Exit, string Output) Run(params string[] args)
    {
        var run = AppProcess.Run(["--headless", .. args]);
        return (run.ExitCode, run.Output);
    }

    /// <summary>
    /// Blank lines are dropped first, so a trailing newline does not count as the last line. Output
    /// without any text would throw here.
    /// </summary>
    private static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];


    [Fact]
    public void A_failed_expectation_exits_with_1_naming_its_line_and_what_was_seen()
    {
        string script = Write("fails.session", """
            # the start-up does not reach Main Scene in half a second
            1      expect scene "Start Scene"
            @0.5s  expect scene "Main Scene"
            +0     expect log "[MrModeSwitcher] OnOpenXRAvailable"
            """);

        var (exit, output) = Run("--script", script);

        Assert.Equal(1, exit);
        Assert.Contains($"FAILED {script}:3: expect scene \"Main Scene\": the active scene is \"Start Scene\"", output, StringComparison.Ordinal);
        Assert.Contains($"Session {script}: FAILED, 1 line did not hold (3 checked).", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_runs_every_script_and_fails_when_one_does()
    {
        Write("a-passes.session", "1 expect scene \"Start Scene\"\n");
        Write("b-fails.session", "1 expect scene \"Main Scene\"\n");
        // The text file must be passed over: the tally counts 2 sessions, not 3.
        Write("notes.txt", "not a session\n");

        var (exit, output) = Run("--script", _folder);

        Assert.Equal(1, exit);
        Assert.Contains("a-passes.session: passed, 1 expectation held.", output, StringComparison.Ordinal);
        Assert.Contains("b-fails.session:1: expect scene \"Main Scene\"", output, StringComparison.Ordinal);
        // The duration varies from run to run, so only its form is matched.
        Assert.Matches(@"^Sessions: 1 passed, 1 failed, 2 in \d+\.\d s\.$", LastLine(output));
    }

    [Fact]
    public void A_session_without_expectations_says_it_played_not_that_it_passed()
    {
        // Playing to the end counts as passed in the tally, though the session's own line says
        // that nothing was checked.
        string script = Write("inputs.session", "5 battery 50\n+10 head yaw 30 pitch 0 position 0 0 0\n");

        var (exit, output) = Run("--script", script);

        Assert.Equal(0, exit);
        Assert.Contains($"Session {script}: played to the end; it has no expectations to check.", output, StringComparison.Ordinal);
        Assert.Matches(@"^Sessions: 1 passed, 0 failed, 1 in \d+\.\d s\.$", LastLine(output));
    }

    [Fact]
    public void A_recording_cut_off_in_the_middle_of_a_line_replays_up_to_there_and_says_so()
    {
        // The last line lacks its newline and reads "4 time 0.03", which would parse but lies
        // before frame 3's 0.0333. It has to be dropped as cut off, not reported as a time out of
        // order.
        string cut = Write("cut.session", "# Recorded in the window\n1 time 0\n2 time 0.0166\n3 time 0.0333\n4 time 0.03");

        var (exit, output) = Run("--replay", cut);

        Assert.Equal(0, exit);
        Assert.Contains($"Note: {cut}:5: the recording was cut off in the middle of this line, after frame 3; it plays up to there.", output, StringComparison.Ordinal);
        Assert.Contains($"Session {cut}: played to the end; it has no expectations to check.", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_script_runs_nothing_and_names_every_bad_line_on_standard_error()
    {
        // The good script sorts before the bad one, so the empty output shows that all scripts are
        // read before the first is played.
        Write("a-good.session", "1 expect scene \"Start Scene\"\n");
        string bad = Write("b-bad.session", "1 tap\n2 battery 200\n");

        var run = AppProcess.Run("--headless", "--script", _folder);

        Assert.Equal(65, run.ExitCode);
        Assert.Empty(run.Output);
        Assert.Equal(
            [
                $"{bad}:1: expected an element such as @Touchpad (or @\"Quit Button\") or screen pixels x y at the end of the line",
                $"{bad}:2: the battery level in percent must be from 0 to 100, not 200",
            ],
            run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
