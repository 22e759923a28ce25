using System.Numerics;
using BenchmarkDotNet.Attributes;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>
/// Touchpad sends of the companion, a batch at a time with the frame that applies them, since the queue only
/// empties in a frame; the figures are per send, the frame's share included.
/// </summary>
public class CompanionSendBenchmark
{
    private const int Batch = 64;

    private Engine _engine = null!;
    private CanvasControllerCompanion _companion = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(FrameClock.Fixed());
        CanvasControllerCompanionInputDevice.InitializeInPlayer(_engine);
        _companion = new SceneObject(_engine, "Companion").AddComponent<CanvasControllerCompanion>();
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "Companion send", OperationsPerInvoke = Batch)]
    [Goal(MaxBytes = 0)]
    public void Sends()
    {
        for (int i = 0; i < Batch; i++)
        {
            _companion.SendTouchpadEvent(i & 3, new Vector2(i * 0.01f, -i * 0.01f));
        }

        _engine.Step();
    }
}
