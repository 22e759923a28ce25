/*
 * Adds a cost per object to the benchmark summary: GetValue divides a case's mean by the count
 * that ObjectsOf finds among its parameters. A case without a count or a result shows a dash, and
 * the column appears when at least one case has a count.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace HalvoCompanion.Bench;

/// <summary>The mean time divided by the benchmark's <c>Objects</c> parameter: what each object costs the frame.</summary>
public sealed class PerObjectColumn : IColumn
{
    /// <summary>
    /// Must match the name of the benchmark's parameter property, or no count is found.
    /// </summary>
    public const string ParameterName = "Objects";

    public static readonly PerObjectColumn Instance = new();

    private PerObjectColumn()
    {
    }

    public string Id => nameof(PerObjectColumn);

    public string ColumnName => "Per object";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "Mean time per frame divided by the number of objects";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        if (summary[benchmarkCase]?.ResultStatistics is not { } statistics || ObjectsOf(benchmarkCase) is not { } objects)
        {
            return "-";
        }

        // The mean is in nanoseconds: 50,000 ns over 1,000 objects prints as 50.00 ns.
        return (statistics.Mean / objects).ToString("0.00 ns", CultureInfo.InvariantCulture);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => summary.BenchmarksCases.Any(b => ObjectsOf(b) is not null);

    /// <summary>
    /// Null when the parameter is missing, is no int or is not above zero, so GetValue never
    /// divides by zero.
    /// </summary>
    private static int? ObjectsOf(BenchmarkCase benchmark) =>
        benchmark.Parameters.Items.FirstOrDefault(p => p.Name == ParameterName)?.Value is int objects and > 0 ? objects : null;
}
