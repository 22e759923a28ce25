/*
 * Drives HeadlessHost.Run inside the test process, with a StringWriter in place of standard
 * output, and checks the exit code, the log lines and the log file. Most tests go through the Run
 * helper, which parses the line and splits the output. The two tests of a refused start call the
 * host directly, because they also swap Console.Error to catch the message. That stream belongs to
 * the whole process, so it is put back in a finally block.
 */
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>
/// xUnit does not run tests of one collection side by side, which keeps another test in it from
/// writing to a swapped Console.Error.
/// </summary>
[Collection(ProcessWide.Name)]
public class HeadlessHostTests
{
    /// <summary>
    /// Puts --headless in front, so callers pass the rest of the line. Empty pieces are dropped:
    /// the output ends with a newline, and without that lines[^1] would be an empty string.
    /// </summary>
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = HeadlessHost.Run(HostOptions.Parse(["--headless", .. args]), output);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_run_prints_the_log_and_ends_with_the_active_scene()
    {
        var (code, lines) = Run("--frames", "200", "--scene", CoreDemoScenes.First);
        Assert.Equal(0, code);
        // The summary names the second scene although the run was started in the first, so the
        // change happened within the 200 frames.
        Assert.Equal($"Active scene: {CoreDemoScenes.Second}", lines[^1]);
        Assert.Contains($"[Info] Core demo: 2 s in '{CoreDemoScenes.First}'", lines);
        Assert.Contains($"[Info] Core demo: 3 s in '{CoreDemoScenes.Second}'", lines);
    }

    [Fact]
    public void Two_runs_print_the_same_log()
    {
        // Both runs share one process, so state left behind by the first, or wall-clock time in
        // the log, would show up as a difference.
        Assert.Equal(Run("--frames", "300", "--scene", CoreDemoScenes.First).Lines, Run("--frames", "300", "--scene", CoreDemoScenes.First).Lines);
    }

    [Fact]
    public void An_unknown_scene_fails_on_standard_error_with_the_names_to_choose_from_and_runs_nothing()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            // Parse accepts the name "Nowhere"; the refusal comes from Run, as a return value and
            // not as an exception.
            code = HeadlessHost.Run(HostOptions.Parse(["--headless", "--frames", "5", "--scene", "Nowhere"]), output);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(2, code);
        Assert.Empty(output.ToString());
        // Assert.Single also fixes the length of the message: one line, with the scene names on
        // it.
        string error = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("There is no scene 'Nowhere': --scene takes one of: \"Start Scene\", \"Main Scene\", ", error);
        Assert.Contains($"\"{CoreDemoScenes.First}\"", error);
    }

    [Fact]
    public void The_start_scene_brings_the_virtual_glasses_into_mr_mode_the_same_way_every_run()
    {
        // Without --scene the run begins in Start Scene, and the filter below shows exactly two
        // loads in this order.
        var first = Run("--frames", "400");
        Assert.Equal(0, first.Code);
        Assert.Contains("[Info] [MrModeSwitcher] Change MR Mode OK", first.Lines);
        Assert.Equal(
            ["[Info] Loading scene \"Start Scene\" (build index 0)", "[Info] Loading scene \"Main Scene\" (build index 1)"],
            first.Lines.Where(l => l.Contains("Loading scene", StringComparison.Ordinal)));
        Assert.Equal(first.Lines, Run("--frames", "400").Lines);
    }

    [Fact]
    public void With_log_the_log_also_goes_to_a_file_each_line_with_its_app_time()
    {
        var directory = Directory.CreateTempSubdirectory("halvo-log-");
        try
        {
            string file = Path.Combine(directory.FullName, "run.log");
            var (code, lines) = Run("--frames", "400", "--log", file);

            Assert.Equal(0, code);
            var written = File.ReadAllLines(file);
            // The same lines as standard output (less the run's summary), each after its time.
            Assert.Equal(lines.Where(l => l.StartsWith('[')), written.Select(l => l[11..]));
            // The time is right-aligned in nine columns and two spaces follow: four blanks and
            // "0.000" make 9, so the text starts at index 11. That is where the slices [..9] and
            // [11..] come from.
            Assert.Equal("    0.000  [Info] Loading scene \"Start Scene\" (build index 0)", written[0]);
            var times = written.Select(l => double.Parse(l[..9], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Equal times may follow one another; a time that goes back would change the sorted
            // list.
            Assert.Equal(times.Order(), times);
            // Rules out a clock that stays at zero, which the order check alone would let through.
            Assert.Contains(written, l => l.EndsWith("[Info] [MrModeSwitcher] Change MR Mode OK", StringComparison.Ordinal) && !l.StartsWith("    0.000", StringComparison.Ordinal));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            // /dev/null is a device and not a folder, so no file can be opened below it, whatever
            // rights the user has.
            Assert.Equal(73, HeadlessHost.Run(HostOptions.Parse(["--headless", "--frames", "5", "--log", "/dev/null/run.log"]), output));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.StartsWith("The log file /dev/null/run.log cannot be written:", errors.ToString());
        // No log line and no summary: the log file is opened before the first scene loads.
        Assert.Empty(output.ToString());
    }
}
