using System.Diagnostics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Bench;

/// <summary>
/// Headless frames of "Main Scene" with the HUD shown (over the virtual glasses, monitoring on) and the
/// floating panel following a turning head. Prints the mean time per frame, the main thread's bytes per
/// frame (all frames, and the frames in which the HUD builds no text), and the time of the HUD's
/// per-frame sampling step on its own.
/// </summary>
public static class Program
{
    public static int Main()
    {
        const int warmup = 3000;
        const int measured = 12000;
        const int samplingCalls = 5_000_000;

        using var glasses = new VirtualGlasses();
        HalvoLibraryClass.Register(glasses);
        var engine = new Engine(FrameClock.Fixed());
        glasses.AttachTo(engine);
        var xr = XRPlatform.Of(engine);
        xr.GlassConnection = glasses;
        AppScenes.Register(engine.Scenes);
        engine.Scenes.LoadNow(AppScenes.MainScene);
        xr.GeneralSettings!.Manager!.InitializeLoaderSync();
        xr.GeneralSettings.Manager.StartSubsystems();
        engine.Step();
        engine.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == MainSceneDevTools.HudButtonName).OnClick.Invoke();

        var timings = FrameTimingManager.Of(engine);
        var hud = engine.FindFirst<DebugHUD>()!;
        var panel = engine.FindFirst<FloatingPanel>()!;
        var start = panel.Transform.Position;

        void Frame(int frame)
        {
            // The head sweeps 90° to either side every 6 s, beyond the panel's window, so the panel is pulled along.
            float yaw = 90f * MathF.Sin(frame * MathF.Tau / 360f);
            xr.HeadPose = new HeadPose(System.Numerics.Vector3.Zero, Geometry.FromEuler(0f, yaw, 0f));
            timings.BeginFrame();
            engine.Step();
            timings.EndFrame();
        }

        for (int i = 0; i < warmup; i++)
        {
            Frame(i);
        }

        // Past the runtime's recompilation, the head still sweeping; the measured frames go on from where it is.
        int first = warmup;
        WarmUp.Run(() => Frame(first++));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long totalBytes = 0;
        int framesWithText = 0;
        long bytesInTextFrames = 0;
        int batteryReads = 0;
        long bytesInBatteryFrames = 0;
        long bytesInOtherFrames = 0;
        int otherFramesAllocating = 0;
        int lastPasses = hud.DisplayPasses;
        int lastReads = hud.BatteryReads;
        float farthest = 0f;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(first + i);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            totalBytes += bytes;
            // The HUD counts its display passes and battery reads: a label given the text it shows keeps it.
            int passes = hud.DisplayPasses;
            int reads = hud.BatteryReads;
            if (reads != lastReads)
            {
                batteryReads++;
                bytesInBatteryFrames += bytes;
            }
            else if (passes != lastPasses)
            {
                framesWithText++;
                bytesInTextFrames += bytes;
            }
            else
            {
                bytesInOtherFrames += bytes;
                otherFramesAllocating += bytes > 0 ? 1 : 0;
            }

            (lastPasses, lastReads) = (passes, reads);
            farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(start, panel.Transform.Position));
        }

        watch.Stop();
        string shown = $"{hud._fpsText!.Text} fps, CPU {hud._cpuText!.Text}, GPU {hud._gpuText!.Text}, memory {hud._usedMomoryText!.Text}, battery {hud._batteryText!.Text}";
        int otherFrames = measured - framesWithText - batteryReads;

        // The per-frame sampling step alone: capture, read the latest timing, store it in both rings.
        var samplingWatch = Stopwatch.StartNew();
        for (int i = 0; i < samplingCalls; i++)
        {
            hud.SampleFrameTiming();
        }

        samplingWatch.Stop();

        Console.WriteLine($"Main Scene, HUD shown ({hud.CurrentDisplayMode}), floating panel following: {measured} frames after {first} warm-up frames ({WarmUp.Time.TotalSeconds:0} s)");
        Console.WriteLine($"Mean time per frame: {watch.Elapsed.TotalMicroseconds / measured:0.0} µs");
        Console.WriteLine($"Bytes allocated per frame (main thread), all frames: {totalBytes / (double)measured:0.##}");
        Console.WriteLine($"Bytes allocated per frame that builds no text (main thread): {bytesInOtherFrames / (double)otherFrames:0.##} over {otherFrames} frames ({otherFramesAllocating} of them allocating)");
        Console.WriteLine($"Bytes per display pass (text built once per update interval): {(framesWithText == 0 ? 0 : bytesInTextFrames / (double)framesWithText):0} over {framesWithText} passes");
        Console.WriteLine($"Bytes per battery read (every 10 s, through the Java bridge): {(batteryReads == 0 ? 0 : bytesInBatteryFrames / (double)batteryReads):0} over {batteryReads} reads");
        Console.WriteLine($"HUD per-frame sampling: {samplingWatch.Elapsed.TotalNanoseconds / samplingCalls:0.0} ns per call");
        Console.WriteLine($"HUD shows: {shown}");
        Console.WriteLine($"Floating panel: up to {farthest:0.00} m from where the scene put it");

        engine.Shutdown();
        HalvoLibraryClass.Unregister();
        return 0;
    }
}
