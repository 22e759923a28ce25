using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// Owns the phone's HUD button: the first press creates the HUD from its template under the head
/// camera and shows it, every later press shows or hides it. Each press also hands the HUD this
/// console's refresh interval and frame-time buffer size.
/// </summary>
public sealed class DebugConsole : Component
{
    public const string NoOriginWarning = "XROrigin not found.";
    public const string NoCameraWarning = "Camera not found.";

    // Scene settings.
    [SceneSetting]
    public bool _enableHalvoMonitoring = true;
    public Template? _hmdTemplate;
    public Button? _toggleHUDButton;
    [SceneSetting]
    public float _hudUpdateInterval = 1.0f;
    [SceneSetting]
    public int _fpsBufferSize = 32;

    private DebugHUD? _debugHUD;
    private Action? _onClick;

    /// <summary>The HUD this console created, while it lives.</summary>
    public DebugHUD? HUD => EngineObject.IsAlive(_debugHUD) ? _debugHUD : null;

    public void OnButtonClick()
    {
        if (!EngineObject.IsAlive(_debugHUD))
        {
            SetupDebugHUD();
        }

        if (EngineObject.IsAlive(_debugHUD))
        {
            _debugHUD!.ToggleDisplayMode();
            _debugHUD.FpsBufferSize = _fpsBufferSize;
            _debugHUD.UpdateInterval = _hudUpdateInterval;
        }
    }

    protected override void Start()
    {
        _onClick ??= OnButtonClick;
        _toggleHUDButton?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null && EngineObject.IsAlive(_toggleHUDButton))
        {
            _toggleHUDButton!.OnClick.RemoveListener(_onClick);
        }
    }

    private void SetupDebugHUD()
    {
        var origin = Engine.FindFirst<XROrigin>(includeInactive: true);
        if (origin is null)
        {
            Log.Warning(NoOriginWarning);
            return;
        }

        var camera = origin.Camera;
        if (!EngineObject.IsAlive(camera))
        {
            Log.Warning(NoCameraWarning);
            return;
        }

        // The copy's creation and enabling run now, its start-up step before its first frame: in time
        // for the monitoring switch set here.
        var copy = Engine.Instantiate(_hmdTemplate!);
        _debugHUD = copy.GetComponent<DebugHUD>();
        _debugHUD!.EnableHalvoMonitoring = _enableHalvoMonitoring;
        copy.Transform.SetParent(camera!.Transform, keepWorldPlacement: false);
    }
}
