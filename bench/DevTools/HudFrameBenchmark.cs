using BenchmarkDotNet.Attributes;

namespace HalvoCompanion.Bench;

/// <summary>
/// A Main Scene frame with the HUD shown and the head turning, all frames alike (the HUD's text is built once
/// a second and the battery read every 10 s, so their bytes are spread over the frames); and the HUD's
/// per-frame sampling step alone.
/// </summary>
public class HudFrameBenchmark
{
    private HudScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new HudScene();
        // Past the start of the sweep, the HUD's first passes and a battery read.
        for (int i = 0; i < 1200; i++)
        {
            _scene.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "Main Scene frame, HUD shown, head turning")]
    public void Frame() => _scene.Frame();

    [Benchmark(Description = "HUD per-frame sampling")]
    public void Sampling() => _scene.Hud.SampleFrameTiming();
}
