using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Bench;

/// <summary>
/// The phone controller's costs: a send of the companion, a whole Main Scene frame with the ray held
/// steady on a cube, and one ray cast against 10,000 interactables. Prints time and main-thread bytes.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Sends();
        MainSceneFrames();
        CastAgainstMany(10_000);
        return 0;
    }

    private static void Sends()
    {
        var engine = new Engine(FrameClock.Fixed());
        CanvasControllerCompanionInputDevice.InitializeInPlayer(engine);
        var companion = new SceneObject(engine, "Companion").AddComponent<CanvasControllerCompanion>();
        const int batch = 64;
        void Run(int batches, Stopwatch? watch)
        {
            for (int b = 0; b < batches; b++)
            {
                watch?.Start();
                for (int i = 0; i < batch; i++)
                {
                    companion.SendTouchpadEvent(i & 3, new Vector2(i * 0.01f, -i * 0.01f));
                }

                watch?.Stop();
                engine.Step();
            }
        }

        Run(1000, null);
        WarmUp.Run(() => Run(10, null));
        Settle();
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int batches = 20_000;
        Run(batches, watch);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double sends = batches * (double)batch;
        Console.WriteLine($"Companion send: {watch.Elapsed.TotalNanoseconds / sends:0} ns per send, {bytes / sends:0.##} bytes per send (frames included: {bytes} bytes in all)");
    }

    private static void MainSceneFrames()
    {
        var engine = new Engine(FrameClock.Fixed());
        AppScenes.Register(engine.Scenes);
        engine.Scenes.LoadNow(AppScenes.MainScene);
        engine.Run(600);
        WarmUp.Run(() => engine.Run(100));
        var ray = engine.FindFirst<XRRayInteractor>()!;
        Settle();
        const int frames = 20_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        engine.Run(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Main Scene frame (controller, ray steady on '{ray.Hovered?.Name}'): {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame, {bytes / (double)frames:0.##} bytes per frame");
        engine.Shutdown();
    }

    private static void CastAgainstMany(int count)
    {
        var engine = new Engine(FrameClock.Fixed());
        var field = new SceneObject(engine, "Field");
        field.Transform.Position = new Vector3(0f, 0f, 5f);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var cube = new SceneObject(engine, "Cube", field);
            cube.Transform.LocalPosition = new Vector3((i % side) - (side / 2), (i / side) - (side / 2), i % 7);
            cube.Transform.LocalScale = new Vector3(0.3f, 0.5f, 0.2f);
            cube.Transform.LocalEulerAngles = new Vector3(i % 90, (i * 7) % 360, 0f);
            cube.AddComponent<BoxCollider>();
            cube.AddComponent<XRSimpleInteractable>();
        }

        var ray = new SceneObject(engine, "Ray").AddComponent<XRRayInteractor>(r => r.MaxRaycastDistance = 100f);
        engine.Step();
        var interactables = XRInteractionManager.For(engine).Interactables;
        XRBaseInteractable? hit = null;
        for (int i = 0; i < 200; i++)
        {
            hit = ray.Cast(interactables, out _);
        }

        WarmUp.Run(() => hit = ray.Cast(interactables, out _));

        Settle();
        const int casts = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < casts; i++)
        {
            hit = ray.Cast(interactables, out _);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Ray cast against {interactables.Count:N0} interactables: {watch.Elapsed.TotalMicroseconds / casts:0} µs per cast, {bytes / (double)casts:0.##} bytes per cast (nearest: {hit?.Name ?? "none"})");
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
