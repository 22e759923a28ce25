using System.Diagnostics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>
/// Headless frame benchmark: 1,000 objects, each with a per-frame step and a routine that waits one
/// frame at a time. Prints the mean time per frame and the bytes allocated per frame on the main thread.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        const int warmup = 2000;
        const int measured = 10000;

        var engine = new Engine(FrameClock.Fixed());
        engine.Scenes.Register("Bench", _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                new SceneObject(engine, $"Object {i}").AddComponent<BenchComponent>();
            }
        });
        engine.Scenes.LoadNow("Bench");

        engine.Run(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        engine.Run(measured);
        watch.Stop();
        long bytesAfter = GC.GetAllocatedBytesForCurrentThread();

        double microsPerFrame = watch.Elapsed.TotalMicroseconds / measured;
        double bytesPerFrame = (bytesAfter - bytesBefore) / (double)measured;
        Console.WriteLine($"Objects: {objects}, frames measured: {measured} after {warmup} warm-up frames");
        Console.WriteLine($"Mean time per frame: {microsPerFrame:0.0} µs");
        Console.WriteLine($"Bytes allocated per frame (main thread): {bytesPerFrame:0.##}");
        return 0;
    }

    private sealed class BenchComponent : Component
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
}
