using System.Numerics;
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
/// Main Scene over the virtual glasses with XR started, monitoring on and the HUD shown; each frame turns
/// the head on, so the floating panel is pulled along.
/// </summary>
internal sealed class HudScene : IDisposable
{
    private readonly VirtualGlasses _glasses = new();
    private readonly Engine _engine;
    private readonly XRPlatform _xr;
    private readonly FrameTimingManager _timings;
    private int _frame;

    public HudScene()
    {
        HalvoLibraryClass.Register(_glasses);
        _engine = new Engine(FrameClock.Fixed());
        _glasses.AttachTo(_engine);
        _xr = XRPlatform.Of(_engine);
        _xr.GlassConnection = _glasses;
        AppScenes.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        _xr.GeneralSettings!.Manager!.InitializeLoaderSync();
        _xr.GeneralSettings.Manager.StartSubsystems();
        _engine.Step();
        _engine.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == MainSceneDevTools.HudButtonName).OnClick.Invoke();

        _timings = FrameTimingManager.Of(_engine);
        Hud = _engine.FindFirst<DebugHUD>()!;
        Panel = _engine.FindFirst<FloatingPanel>()!;
    }

    public DebugHUD Hud { get; }

    public FloatingPanel Panel { get; }

    public void Frame()
    {
        // The head sweeps 90° to either side every 6 s, beyond the panel's window, so the panel is pulled along.
        float yaw = 90f * MathF.Sin(_frame++ * MathF.Tau / 360f);
        _xr.HeadPose = new HeadPose(Vector3.Zero, Geometry.FromEuler(0f, yaw, 0f));
        _timings.BeginFrame();
        _engine.Step();
        _timings.EndFrame();
    }

    public void Dispose()
    {
        _engine.Shutdown();
        HalvoLibraryClass.Unregister();
        _glasses.Dispose();
    }
}
