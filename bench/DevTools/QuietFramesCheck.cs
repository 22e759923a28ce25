using System.Numerics;

namespace HalvoCompanion.Bench;

/// <summary>
/// The HUD's goal frame by frame, which a mean per frame cannot show: every frame that reads no battery
/// allocates nothing on the main thread, those of the once-a-second text pass included. Also says what the
/// HUD showed and how far the panel followed, so the frames were the ones meant.
/// </summary>
internal static class QuietFramesCheck
{
    private const int WarmUpFrames = 3000;
    private const int MeasuredFrames = 12_000;

    /// <summary>Prints the figures; 0 when the goal is met, 1 otherwise.</summary>
    public static int Run()
    {
        using var scene = new HudScene();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            scene.Frame();
        }

        var hud = scene.Hud;
        var start = scene.Panel.Transform.Position;
        long textBytes = 0, batteryBytes = 0, quietBytes = 0;
        int textFrames = 0, batteryFrames = 0, quietAllocating = 0;
        int lastPasses = hud.DisplayPasses;
        int lastReads = hud.BatteryReads;
        float farthest = 0f;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The HUD counts its display passes and battery reads: a label given the text it shows keeps it.
            if (hud.BatteryReads != lastReads)
            {
                batteryFrames++;
                batteryBytes += bytes;
            }
            else if (hud.DisplayPasses != lastPasses)
            {
                textFrames++;
                textBytes += bytes;
            }
            else
            {
                quietBytes += bytes;
                quietAllocating += bytes > 0 ? 1 : 0;
            }

            (lastPasses, lastReads) = (hud.DisplayPasses, hud.BatteryReads);
            farthest = MathF.Max(farthest, Vector3.Distance(start, scene.Panel.Transform.Position));
        }

        int quietFrames = MeasuredFrames - textFrames - batteryFrames;
        Console.WriteLine($"HUD ({hud.CurrentDisplayMode}) over {MeasuredFrames} frames after {WarmUpFrames}, main thread:");
        Console.WriteLine($"  frames that build no text: {quietBytes} bytes in all {quietFrames} ({quietAllocating} of them allocating; goal 0 bytes)");
        Console.WriteLine($"  per display pass: {(textFrames == 0 ? 0 : textBytes / textFrames)} bytes over {textFrames} passes (goal 0 bytes)");
        Console.WriteLine($"  per battery read (through the Java bridge): {(batteryFrames == 0 ? 0 : batteryBytes / batteryFrames)} bytes over {batteryFrames} reads");
        Console.WriteLine($"  HUD shows: {hud._fpsText!.Text} fps, CPU {hud._cpuText!.Text}, GPU {hud._gpuText!.Text}, memory {hud._usedMomoryText!.Text}, battery {hud._batteryText!.Text}");
        Console.WriteLine($"  floating panel: up to {farthest:0.00} m from where it was");
        bool met = quietBytes == 0 && textBytes == 0 && textFrames > 0 && batteryFrames > 0 && farthest > 0f;
        Console.WriteLine(met ? "HUD quiet frames: goal met." : "HUD quiet frames: goal missed, or the frames were not the ones meant.");
        return met ? 0 : 1;
    }
}
