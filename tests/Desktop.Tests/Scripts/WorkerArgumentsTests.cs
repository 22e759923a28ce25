/*
 * Checks how WorkerArguments.For turns the run's command line into that of one worker: options for
 * jobs, shards and the report go, in both the spaced and the "=" form, and the rest keeps its
 * order, with the worker's own script last.
 */
using HalvoCompanion.Desktop.Scripts;

namespace HalvoCompanion.Desktop.Tests.Scripts;

public class WorkerArgumentsTests
{
    [Theory]
    [InlineData("--headless|--script|scenarios|--jobs|4", "--headless|--script|one.session")]
    [InlineData("--script=scenarios|--jobs=4|--shard=1/2|--headless", "--headless|--script|one.session")]
    [InlineData("--script|scenarios|--report|junit|r.xml|--window|1280x720", "--window|1280x720|--script|one.session")]
    [InlineData("--report=junit|r.xml|--script|s|--artifacts|out|--update-pictures", "--artifacts|out|--update-pictures|--script|one.session")]
    [InlineData("--script|s|--browser|/opt/chromium|--frame-cap|0|--scene|Main Scene", "--browser|/opt/chromium|--frame-cap|0|--scene|Main Scene|--script|one.session")]
    public void A_worker_takes_the_runs_options_without_those_that_spread_it_over_workers(string args, string expected)
    {
        // Splitting at the bar keeps "Main Scene" a single argument.
        Assert.Equal(expected.Split('|'), WorkerArguments.For(args.Split('|'), "one.session"));
    }
}
