using BenchmarkDotNet.Attributes;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>
/// How the frame grows with the number of objects, each with a per-frame step or a routine waiting a frame
/// alone; the summary divides the frame by the objects.
/// </summary>
public class PerObjectBenchmark
{
    private Engine _engine = null!;

    [Params(100, 1_000, 10_000, 100_000)]
    public int Objects { get; set; }

    [Params(Work.Step, Work.Routine)]
    public Work Work { get; set; }

    [GlobalSetup]
    public void Setup() => _engine = WorkScene.Load(Work, Objects);

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "Frame")]
    public void Frame() => _engine.Step();
}
