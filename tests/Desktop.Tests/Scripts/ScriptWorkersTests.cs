/*
 * Runs the app as a process on folders of small session scripts and checks what comes out: exit
 * code, verdict lines, JUnit report and artifacts. Each test writes its scripts into a temporary
 * folder, starts the app through AppProcess.Run and picks the lines to compare with Verdicts or
 * AppLines. Paths are part of the expected texts, so the full path that Write returns is used in
 * the assertions. Failed runs are also checked by replaying the recording they leave. Most tests
 * run headless; the timeout test needs a real window.
 */
using System.Text.RegularExpressions;
using HalvoCompanion.Desktop.Tests.Sessions;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Scripts;

/// <summary>A folder of scripts spread over worker processes, as CI runs it: verdicts, order, shards, the report and the artifacts.</summary>
public sealed partial class ScriptWorkersTests : IDisposable
{
    private const string Fails = """
        # the start-up does not reach Main Scene in half a second, and no button is down
        1      set "Floating Panel/FloatingPanel._targetDistance=3"
        1      expect scene "Start Scene"
        +10    battery 40
        +0     head yaw 20 pitch 5 position 0 0 0
        @0.5s  expect scene "Main Scene"
        +0     expect state buttons 0
        +0     expect state buttons 2
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-workers").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates the parent folder first, so a name such as "scripts/m-fails.session" works before
    /// its folder exists.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The space after "Session" keeps out the closing "Sessions: ..." line, whose elapsed time
    /// differs between runs. The dot also matches a carriage return, which Verdicts trims.
    /// </summary>
    [GeneratedRegex(@"^(Session .*?: (passed|FAILED|played)|FAILED ).*$", RegexOptions.Multiline)]
    private static partial Regex Verdict();

    /// <summary>The verdict lines in the order they were written: each file's failed lines, then its outcome.</summary>
    private static string[] Verdicts(string output) => [.. Verdict().Matches(output).Select(m => m.Value.TrimEnd('\r'))];

    [Fact]
    public void Four_workers_give_the_verdicts_of_one_each_file_in_one_block_in_file_order()
    {
        string scripts = Path.Combine(_folder, "scripts");
        Directory.CreateDirectory(scripts);
        // GetFiles does not descend, so the picture scenarios in the "window" subfolder, which
        // need a display, stay out of this headless run.
        foreach (string file in Directory.GetFiles(ScenarioTests.Folder, "*.session"))
        {
            File.Copy(file, Path.Combine(scripts, Path.GetFileName(file)));
        }

        string failing = Write("scripts/m-fails.session", Fails);
        string report = Path.Combine(_folder, "report.xml");

        var one = AppProcess.Run("--headless", "--script", scripts, "--jobs", "1");
        var four = AppProcess.Run("--headless", "--script", scripts, "--jobs", "4", "--report", "junit", report);

        // Both runs end with 1 because of the one failing script added to the scenarios.
        Assert.Equal((1, 1), (one.ExitCode, four.ExitCode));
        Assert.Equal(Verdicts(one.Output), Verdicts(four.Output));
        // Ordinal order is the order the run is expected to print in, so files[i] belongs to
        // blocks[i] below.
        string[] files = [.. Directory.GetFiles(scripts).Order(StringComparer.Ordinal)];
        // A block per file: from its first scene load to its outcome, nothing of another file between.
        var blocks = Regex.Split(four.Output, @"(?<=^Session [^\n]*\n)", RegexOptions.Multiline).Where(b => b.Trim().Length > 0).ToArray();
        Assert.Equal(files.Length + 1, blocks.Length);
        for (int i = 0; i < files.Length; i++)
        {
            Assert.StartsWith("[Info] Loading scene \"Start Scene\"", blocks[i], StringComparison.Ordinal);
            Assert.StartsWith($"Session {files[i]}: {(files[i] == failing ? "FAILED" : "passed")}", blocks[i].Trim().Split('\n')[^1], StringComparison.Ordinal);
        }

        Assert.Matches($@"^Sessions: {files.Length - 1} passed, 1 failed, {files.Length} in \d+\.\d s\.$", blocks[^1].Trim());

        var suite = JUnitReportTests.Read(report).Root!.Element("testsuite")!;
        Assert.Equal(files.Select(Path.GetFileName), suite.Elements("testcase").Select(c => (string)c.Attribute("name")!));
        // OfType drops the nulls of the passed cases, so Single demands exactly one failure
        // element in the whole report.
        var failure = Assert.Single(suite.Elements("testcase").Select(c => c.Element("failure")).OfType<System.Xml.Linq.XElement>());
        Assert.Equal($"{failing}:6: expect scene \"Main Scene\": the active scene is \"Start Scene\"", (string)failure.Attribute("message")!);
        Assert.Equal(
            $"{failing}:6: expect scene \"Main Scene\": the active scene is \"Start Scene\"\n{failing}:8: expect state buttons 2: buttons is 0",
            failure.Value);
    }

    [Fact]
    public void Two_shards_run_every_file_of_the_folder_once_between_them()
    {
        string[] names = ["a.session", "b.session", "c.session"];
        foreach (string name in names)
        {
            Write(name, "1 expect scene \"Start Scene\"\n");
        }

        var first = AppProcess.Run("--headless", "--script", _folder, "--shard", "1/2");
        var second = AppProcess.Run("--headless", "--script", _folder, "--shard", "2/2");

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.StartsWith($"Shard 1/2: 2 of the 3 files of {_folder}.", first.Output, StringComparison.Ordinal);
        Assert.StartsWith($"Shard 2/2: 1 of the 3 files of {_folder}.", second.Output, StringComparison.Ordinal);
        // The outputs of both shards are joined before comparing: a file run twice would show up
        // as an extra line and a file left out as a missing one.
        Assert.Equal(
            names.Select(n => $"Session {Path.Combine(_folder, n)}: passed, 1 expectation held."),
            Verdicts(first.Output + second.Output).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_file_leaves_its_log_and_a_recording_that_replays_its_run_and_a_passed_one_leaves_nothing()
    {
        string failing = Write("fails.session", Fails);
        Write("passes.session", "1 expect scene \"Start Scene\"\n");
        string artifacts = Path.Combine(_folder, "artifacts");
        Directory.CreateDirectory(artifacts);

        var run = AppProcess.Run("--headless", "--script", _folder, "--jobs", "2", "--artifacts", artifacts);

        Assert.Equal(1, run.ExitCode);
        // The folder is named after the script without its extension. Being the sole entry, it
        // also shows that passes.session left none.
        Assert.Equal([Path.Combine(artifacts, "fails")], Directory.GetDirectories(artifacts));
        string log = File.ReadAllText(Path.Combine(artifacts, "fails", "log.txt"));
        Assert.Contains($"FAILED {failing}:6: expect scene \"Main Scene\"", log, StringComparison.Ordinal);
        Assert.EndsWith($"Session {failing}: FAILED, 2 lines did not hold (4 checked).\n", log, StringComparison.Ordinal);

        string recording = Path.Combine(artifacts, "fails", "recording.session");
        var replay = AppProcess.Run("--headless", "--replay", recording);

        // The replay ends with 0 although the recorded run failed, because a recording carries the
        // inputs and no expectations.
        Assert.Equal(0, replay.ExitCode);
        Assert.Contains($"Session {recording}: played to the end; it has no expectations to check.", replay.Output, StringComparison.Ordinal);
        // The settings it opened with, the battery and the head it set reach the replay too, so the app logs the very same lines.
        string recorded = File.ReadAllText(recording);
        Assert.Contains("\n1 set \"Floating Panel/FloatingPanel._targetDistance=3\"\n", recorded, StringComparison.Ordinal);
        // The match starts at the space, leaving open the frame number that the recording puts
        // before the command.
        Assert.Contains(" battery 40\n", recorded, StringComparison.Ordinal);
        Assert.Contains(" head yaw 20 pitch 5 position 0 0 0\n", recorded, StringComparison.Ordinal);
        Assert.Equal(AppLines(log), AppLines(replay.Output));
    }

    [WindowFact]
    public void A_worker_that_outlasts_the_timeout_is_stopped_and_reported_failed_with_why_and_what_it_wrote()
    {
        // The window runs in real time, so a long wait is a worker that hangs; the bound leaves a loaded machine time to start it.
        string hangs = Write("a-hangs.session", "1 expect scene \"Start Scene\"\n+1 wait until log \"never written\" timeout 600s\n");
        string report = Path.Combine(_folder, "r.xml");
        string artifacts = Path.Combine(_folder, "artifacts");

        var run = AppProcess.Run("--script", _folder, "--timeout", "10", "--report", "junit", report, "--artifacts", artifacts);

        string stopped = $"Session {hangs}: FAILED, the worker did not end within 10 s (--timeout) and was stopped.";
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // The scene expectation on the first line holds and writes no FAILED line, so the stop is
        // the single verdict.
        Assert.Equal([stopped], Verdicts(run.Output));
        Assert.Matches(@"Sessions: 0 passed, 1 failed, 1 in \d+\.\d s\.\s*$", run.Output);
        var failure = JUnitReportTests.Read(report).Root!.Element("testsuite")!.Element("testcase")!.Element("failure")!;
        Assert.Equal(("timeout", $"{hangs}: the worker did not end within 10 s (--timeout) and was stopped"), ((string)failure.Attribute("type")!, (string)failure.Attribute("message")!));
        // What it wrote up to there, and its recording up to its last whole frame.
        string log = File.ReadAllText(Path.Combine(artifacts, "a-hangs", "log.txt"));
        Assert.Contains("[Info] Loading scene \"Start Scene\"", log, StringComparison.Ordinal);
        Assert.EndsWith(stopped + "\n", log, StringComparison.Ordinal);
        var replay = AppProcess.Run("--headless", "--replay", Path.Combine(artifacts, "a-hangs", "recording.session"));
        // Both streams are searched, since the test does not settle which of them carries the
        // notice.
        Assert.Contains("the recording was cut off after frame", replay.Output + replay.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_files_recording_keeps_the_network_it_ran_on_from_the_command_line_and_its_own_lines()
    {
        // The last line is there to fail: the network is slow by then, not online, and a passed
        // file would leave no recording to read.
        Write("network.session", "1 expect scene \"Start Scene\"\n+5 network slow\n+5 expect state network \"online\"\n");
        // Unlike in the tests above, the folder is not created here, so the run has to make it.
        string artifacts = Path.Combine(_folder, "artifacts");

        var run = AppProcess.Run("--headless", "--script", _folder, "--jobs", "1", "--network", "offline", "--artifacts", artifacts);

        Assert.Equal(1, run.ExitCode);
        string recorded = File.ReadAllText(Path.Combine(artifacts, "network", "recording.session"));
        Assert.Contains("\n1 network offline\n", recorded, StringComparison.Ordinal);
        // Relative frames are recorded as absolute ones: the script starts at frame 1 and adds 5,
        // so "+5 network slow" becomes frame 6. The command line's "offline" is recorded at frame
        // 1.
        Assert.Contains("\n6 network slow\n", recorded, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps the lines before the first "Active scene: " line, or all of them if there is none.
    /// That leaves out the closing text, in which a scripted run and its replay differ.
    /// </summary>
    private static string[] AppLines(string output) =>
        [.. output.Split('\n').Select(l => l.TrimEnd('\r')).TakeWhile(l => !l.StartsWith("Active scene: ", StringComparison.Ordinal))];

    [Theory]
    [InlineData("+30 expect picture \"view.png\"", "expect picture compares the glasses' view of the window, and a headless run has none: run it without --headless (under xvfb-run -a without a display)")]
    [InlineData("+30 set \"Floating Panel/FloatingPanel._targetDistanc=3\"", "FloatingPanel of \"Floating Panel\" has no setting _targetDistanc. Did you mean _targetDistance?")]
    public void A_line_the_run_cannot_take_refuses_the_whole_folder_before_anything_runs(string line, string why)
    {
        Write("a-good.session", "1 expect scene \"Start Scene\"\n");
        string bad = Write("b-bad.session", $"1 expect scene \"Start Scene\"\n{line}\n");

        // The refusal must be the same for one worker process, for several, and for the bad file
        // given alone with a report.
        foreach (string[] args in (string[][])[["--script", _folder], ["--script", _folder, "--jobs", "2"], ["--script", bad, "--report", "junit", Path.Combine(_folder, "r.xml")]])
        {
            var run = AppProcess.Run(["--headless", .. args]);

            Assert.Equal(65, run.ExitCode);
            // a-good.session sorts first and would have printed its verdict, so empty output shows
            // that the check covers all files before the first one starts.
            Assert.Empty(run.Output);
            Assert.Contains($"{bad}:2: ", run.Errors, StringComparison.Ordinal);
            Assert.Contains(why, run.Errors, StringComparison.Ordinal);
        }
    }
}
