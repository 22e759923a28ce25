using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace HalvoCompanion.Bench;

/// <summary>
/// Holds each measured figure against its <see cref="GoalAttribute"/>: a column of the summary table, and the
/// verdict after the run, so a missed goal or a benchmark that failed fails the run.
/// </summary>
public sealed class Goals : IColumn
{
    public static readonly Goals Column = new();

    private Goals()
    {
    }

    public string Id => nameof(Goals);

    public string ColumnName => "Goal";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 1;

    public bool IsNumeric => false;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "The goal per operation and whether this run met it";

    /// <summary>Prints one line per goal missed and per benchmark that gave no figure; the process's exit code.</summary>
    public static int Verdict(IEnumerable<Summary> summaries)
    {
        int met = 0;
        int failed = 0;
        foreach (var summary in summaries)
        {
            foreach (var benchmark in summary.BenchmarksCases)
            {
                var (goal, verdict) = Judge(summary, benchmark);
                if (verdict is null)
                {
                    continue;
                }

                if (verdict == Met)
                {
                    met++;
                }
                else
                {
                    failed++;
                    Console.WriteLine($"{benchmark.DisplayInfo}: {verdict} (goal {goal?.Describe() ?? "a figure"})");
                }
            }
        }

        Console.WriteLine((met, failed) switch
        {
            (0, 0) => "No goals here.",
            (_, 0) => $"All {met} goals met.",
            _ => $"Missed a goal or gave no figure: {failed}; goals met: {met}.",
        });
        return failed == 0 ? 0 : 1;
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var (goal, verdict) = Judge(summary, benchmarkCase);
        return goal is null ? "-" : $"{goal.Describe()}: {verdict}";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => summary.BenchmarksCases.Any(b => GoalOf(b) is not null);

    private const string Met = "met";

    // Null verdict: no goal and a figure, nothing to say.
    private static (GoalAttribute? Goal, string? Verdict) Judge(Summary summary, BenchmarkCase benchmark)
    {
        var goal = GoalOf(benchmark);
        var report = summary[benchmark];
        if (report?.ResultStatistics is not { } statistics)
        {
            return (goal, "no figure");
        }

        if (goal is null)
        {
            return (null, null);
        }

        if (goal.MaxMicroseconds >= 0 && statistics.Mean > goal.MaxMicroseconds * 1000)
        {
            return (goal, FormattableString.Invariant($"missed, {statistics.Mean / 1000:0.###} us"));
        }

        if (goal.MaxBytes >= 0)
        {
            // Without the memory diagnoser there is no byte count to hold against the goal.
            if (report.GcStats.GetBytesAllocatedPerOperation(benchmark) is not { } bytes)
            {
                return (goal, "no byte count");
            }

            if (bytes > goal.MaxBytes)
            {
                return (goal, $"missed, {bytes} B");
            }
        }

        return (goal, Met);
    }

    private static GoalAttribute? GoalOf(BenchmarkCase benchmark) => benchmark.Descriptor.WorkloadMethod.GetCustomAttribute<GoalAttribute>();
}
