using BenchmarkDotNet.Attributes;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>The app's Main Scene frame, reached through the start-up as a headless run reaches it.</summary>
public class MainSceneFrameBenchmark
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(_engine, null);
        // The start-up at the fixed step: the glasses come up in MR mode and Main Scene is loaded.
        _engine.Run(720);
        if (_engine.Scenes.ActiveScene?.Name != AppScenes.MainScene)
        {
            throw new InvalidOperationException($"The start-up ended in {_engine.Scenes.ActiveScene?.Name}, not {AppScenes.MainScene}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark(Description = "Main Scene frame")]
    [Goal(MaxBytes = 0)]
    public void Frame() => _engine.Step();
}
