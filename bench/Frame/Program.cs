using System.Diagnostics;
using System.Globalization;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>
/// Headless frame benchmarks at a fixed step: the app's Main Scene frame (reached through the start-up,
/// as a run reaches it), 1,000 objects that each have a per-frame step and a routine waiting one frame,
/// and the engine's cost per object from 100 to 100,000 objects, with a per-frame step or a routine alone.
/// Prints mean times and the bytes allocated per frame on the main thread.
/// </summary>
public static class Program
{
    private static readonly int[] Scale = [100, 1_000, 10_000, 100_000];

    public static int Main(string[] args)
    {
        // For a profiler: the Main Scene frame alone, for long.
        if (args is ["--main-scene", var count])
        {
            MainSceneFrame(int.Parse(count, CultureInfo.InvariantCulture));
            return 0;
        }

        if (args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int objects))
        {
            MixedObjects(objects);
            return 0;
        }

        MainSceneFrame();
        MixedObjects(1000);
        Console.WriteLine("Engine cost per object (ns per object per frame):");
        Console.WriteLine("  objects   per-frame step   routine waiting a frame");
        foreach (int n in Scale)
        {
            double step = NanosPerObject<StepComponent>(n);
            double routine = NanosPerObject<RoutineComponent>(n);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,7}   {step,14:0.00}   {routine,23:0.00}"));
        }

        return 0;
    }

    private static void MainSceneFrame(int measured = 100_000)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(engine, null);
        // The start-up at the fixed step: the glasses come up in MR mode and Main Scene is loaded.
        engine.Run(720);
        if (engine.Scenes.ActiveScene?.Name != AppScenes.MainScene)
        {
            throw new InvalidOperationException($"The start-up ended in {engine.Scenes.ActiveScene?.Name}, not {AppScenes.MainScene}.");
        }

        var (nanos, bytes) = Measure(engine, 5_000, measured);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Main Scene frame: {nanos / 1000:0.000} µs, {bytes:0.##} bytes allocated per frame (main thread)"));
        engine.Shutdown();
    }

    private static void MixedObjects(int objects)
    {
        var engine = Populate<MixedComponent>(objects);
        var (nanos, bytes) = Measure(engine, 2_000, 10_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{objects} objects with a per-frame step and a routine: {nanos / 1000:0.0} µs, {bytes:0.##} bytes allocated per frame (main thread)"));
    }

    private static double NanosPerObject<T>(int objects)
        where T : Component, new()
    {
        var engine = Populate<T>(objects);
        int frames = Math.Clamp(20_000_000 / objects, 100, 50_000);
        var (nanos, _) = Measure(engine, frames / 5, frames);
        return nanos / objects;
    }

    private static Engine Populate<T>(int objects)
        where T : Component, new()
    {
        var engine = new Engine(FrameClock.Fixed());
        engine.Scenes.Register("Bench", _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                new SceneObject(engine, "Object").AddComponent<T>();
            }
        });
        engine.Scenes.LoadNow("Bench");
        return engine;
    }

    private static (double NanosPerFrame, double BytesPerFrame) Measure(Engine engine, int warmup, int measured)
    {
        engine.Run(warmup);
        WarmUp.Run(() => engine.Run(100));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        engine.Run(measured);
        double elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        long bytesAfter = GC.GetAllocatedBytesForCurrentThread();
        return (elapsed / measured, (bytesAfter - bytesBefore) / (double)measured);
    }

    private sealed class MixedComponent : Component
    {
        private int _updates;
        private int _routineSteps;

        protected override void Start() => StartRoutine(EveryFrame());

        protected override void Update() => _updates++;

        private IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                _routineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class StepComponent : Component
    {
        private int _updates;

        protected override void Update() => _updates++;
    }

    private sealed class RoutineComponent : Component
    {
        private int _routineSteps;

        protected override void Start() => StartRoutine(EveryFrame());

        private IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                _routineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
