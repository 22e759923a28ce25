using BenchmarkDotNet.Attributes;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>A frame of 1,000 objects, each with a per-frame step and a routine that waits one frame at a time.</summary>
public class ThousandObjectsBenchmark
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup() => _engine = WorkScene.Load(Work.StepAndRoutine, 1000);

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "1,000 objects with a step and a routine, a frame")]
    [Goal(MaxMicroseconds = 50, MaxBytes = 0)]
    public void Frame() => _engine.Step();
}
