using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>A HUD copied from the app's template into an engine of its own, fed with frame timings by hand.</summary>
internal sealed class HudFixture
{
    public HudFixture(Engine? engine = null, bool monitoring = false)
    {
        Engine = engine ?? new Engine(FrameClock.Fixed());
        Root = Engine.Instantiate(DebugHudTemplate.Create());
        HUD = Root.GetComponent<DebugHUD>()!;
        HUD.EnableHalvoMonitoring = monitoring;
    }

    public Engine Engine { get; }

    public SceneObject Root { get; }

    public DebugHUD HUD { get; }

    public Canvas Canvas => Root.GetComponentInChildren<Canvas>(includeInactive: true)!;

    public string Fps => HUD._fpsText!.Text;

    public string Cpu => HUD._cpuText!.Text;

    public string Gpu => HUD._gpuText!.Text;

    public string Memory => HUD._usedMomoryText!.Text;

    public string Battery => HUD._batteryText!.Text;

    public (string Type, string Operation, string Coordinates) Touch =>
        (HUD._touchTypeText!.Text, HUD._touchOperationText!.Text, HUD._touchCoordinateText!.Text);

    /// <summary>One frame whose previous frame took <paramref name="cpu"/> and <paramref name="gpu"/> milliseconds.</summary>
    public void Sample(double cpu, double gpu = 0)
    {
        FrameTimingManager.Of(Engine).RecordFrame(new FrameTiming(cpu, gpu, Engine.Clock.FrameCount));
        Engine.Step();
    }

    /// <summary>Runs past the display routine's next pass (1 s apart, plus a frame while hidden).</summary>
    public void RunPastDisplayPass() => Engine.Run(70);
}
