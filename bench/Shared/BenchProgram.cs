using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace HalvoCompanion.Bench;

/// <summary>
/// Runs every benchmark of a program's assembly, or those <c>--filter</c> picks, with the bytes each
/// operation allocates. <c>--quick</c> takes a short run for a look (a few iterations, wider error);
/// the other arguments are the benchmark runner's own (<c>--filter</c>, <c>--list flat</c>, <c>--profiler EP</c>…).
/// </summary>
public static class BenchProgram
{
    public const string QuickOption = "--quick";

    public static Summary[] Run(Assembly assembly, string[] args)
    {
        bool quick = args.Contains(QuickOption);
        // The program's files apart from the other programs'.
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .WithArtifactsPath(Path.Combine(Directory.GetCurrentDirectory(), "BenchmarkDotNet.Artifacts", assembly.GetName().Name!))
            .AddJob(quick ? Job.ShortRun : Job.Default)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumn(PerObjectColumn.Instance, Goals.Column);
        return BenchmarkRunner.Run(assembly, config, [.. args.Where(a => a != QuickOption)]);
    }
}
