using System.Diagnostics;
using HalvoCompanion.Desktop.Scripts;

namespace HalvoCompanion.Desktop.Tests.Scripts;

/// <summary>The pool with shell commands for workers, so that which one ends first, and which one hangs, is the test's choice.</summary>
public class WorkerPoolTests
{
    private static ProcessStartInfo Shell(string command) => new("/bin/sh", ["-c", command]);

    [Fact]
    public void Outcomes_come_in_file_order_each_whole_though_the_workers_end_in_another()
    {
        var commands = new Dictionary<string, string>
        {
            ["a"] = "sleep 0.8; echo a1; echo a2",
            ["b"] = "echo b1; sleep 0.2; echo b2",
            ["c"] = "echo c1; echo c2 >&2; exit 3",
        };
        var seen = new List<WorkerOutcome>();

        var outcomes = WorkerPool.Run(["a", "b", "c"], jobs: 3, f => Shell(commands[f]), TimeSpan.FromMinutes(1), seen.Add);

        Assert.Equal(["a", "b", "c"], seen.Select(o => o.File));
        Assert.Equal(seen, outcomes);
        Assert.Equal(
            [("a1\na2\n", "", 0), ("b1\nb2\n", "", 0), ("c1\n", "c2\n", 3)],
            seen.Select(o => (o.Output, o.Errors, o.ExitCode)));
    }

    [Fact]
    public void A_worker_that_outlasts_the_timeout_is_stopped_with_what_it_started_and_fails_keeping_its_output()
    {
        // The child holds the output open too: a pool that stopped the worker alone would wait on it.
        var outcomes = WorkerPool.Run(
            ["hangs", "ends"], jobs: 1, f => Shell(f == "hangs" ? "sleep 120 & echo $!; wait" : "echo done"), TimeSpan.FromSeconds(1), _ => { });

        var hung = outcomes[0];
        Assert.Equal((false, 1, TimeSpan.FromSeconds(1)), (hung.Passed, hung.ExitCode, hung.StoppedAfter));
        Assert.Equal("hangs: the worker did not end within 1 s (--timeout) and was stopped", hung.Reason);
        // Not held until the child's own end, two minutes on.
        Assert.True(hung.Time < TimeSpan.FromSeconds(60), $"stopped after {hung.Time}");
        int child = int.Parse(hung.Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Gone(child), $"the worker's child {child} still runs");
        Assert.Equal(("done\n", true), (outcomes[1].Output, outcomes[1].Passed));
    }

    private static bool Gone(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.WaitForExit(TimeSpan.FromSeconds(5));
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
