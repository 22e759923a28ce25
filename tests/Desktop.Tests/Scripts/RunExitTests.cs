/*
 * Checks how ScriptWorkers.RunExit folds the workers' exit codes into one: no workers give 0, and
 * an undocumented code such as 134 counts as 1, so 134 beside 2 gives 2.
 */
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Scripts;

namespace HalvoCompanion.Desktop.Tests.Scripts;

public class RunExitTests
{
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new[] { 0, 1 }, 1)]
    [InlineData(new[] { 1, 65 }, 65)]
    [InlineData(new[] { 0, 139 }, 1)] // a crash is a failed file, not a code the run never documents
    [InlineData(new[] { 134, 2 }, 2)]
    public void The_run_ends_with_the_worst_documented_code_of_its_workers(int[] workers, int expected)
    {
        var outcomes = workers.Select((code, i) => new WorkerOutcome($"{i}.session", code, "", "", TimeSpan.Zero));

        Assert.Equal(expected, ScriptWorkers.RunExit(outcomes));
    }
}
