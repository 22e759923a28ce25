/*
 * Times one engine step of the loaded Main Scene: Setup runs 600 frames and stops the benchmark
 * unless a ray hovers something, then Frame steps that same engine on each call.
 */
using BenchmarkDotNet.Attributes;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Bench;

/// <summary>A whole Main Scene frame of the phone controller, the ray held steady on a cube.</summary>
public class ControllerFrameBenchmark
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(FrameClock.Fixed());
        AppScenes.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _engine.Run(600);
        // A scene with no ray interactor gives null here too, so both cases end the run.
        if (_engine.FindFirst<XRRayInteractor>()?.Hovered is null)
        {
            throw new InvalidOperationException("The ray rests on nothing: the frame would not be the one with a hovered cube.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "Main Scene frame, ray on a cube")]
    [Goal(MaxBytes = 0)]
    public void Frame() => _engine.Step();
}
