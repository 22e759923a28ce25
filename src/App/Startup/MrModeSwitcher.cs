using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Brings the app up on the glasses: polls their connection once a second and starts or stops the
/// OpenXR session with it, and when the glasses' service connects, checks the glasses and switches MR
/// mode on. The service-state handler runs on the thread that raises the event, which with the Java
/// library is the library's own: that path only calls the plugin and logs.
/// </summary>
public sealed class MrModeSwitcher : Component
{
    private const string Prefix = "[MrModeSwitcher] ";

    private static readonly WaitSeconds OneSecond = new(1f);

    private event Action<GlassConnectionState>? OnConnectionStateChanged;

    private IHalvoPlugin? _halvoPlugin;
    private DynamicOpenXRLoader? _dynamicOpenXRLoader;
    private GlassConnectionMonitor? _glassConnectionMonitor;

    // Shared with the service's callback thread; volatile makes each read and write whole and current.
    private volatile bool _isHaLVOServiceConnected;
    private volatile bool _isMRMode;

    private GlassConnectionState _glassConnectionState = GlassConnectionState.Disconnected;

    [SceneSetting]
    public bool changeScene;
    [SceneSetting]
    public string sceneName = "Main Scene";

    /// <summary>Whether the glasses' service is taken to be connected, as the switcher last learned.</summary>
    public bool IsServiceConnected => _isHaLVOServiceConnected;

    /// <summary>Whether the glasses are taken to be in MR mode; once true, it stays true.</summary>
    public bool IsMRMode => _isMRMode;

    /// <summary>The glasses' connection as the polling routine last saw it.</summary>
    public GlassConnectionState GlassConnection => _glassConnectionState;

    /// <summary>Where the start-up stopped when one of its first plugin calls failed; null when it went through.</summary>
    public StartupStop? StartupStopped { get; private set; }

    /// <summary>Whether the polling routine watches the glasses' connection (it starts after the first plugin call).</summary>
    public bool IsWatchingGlasses { get; private set; }

    /// <summary>Loads the scene named <see cref="sceneName"/>, replacing the loaded scenes after this frame.</summary>
    public void ChangeScene() => Engine.Scenes.Load(sceneName);

    protected override void Start()
    {
        _glassConnectionMonitor = GlassConnectionMonitor.InstanceOf(Engine);
        if (_glassConnectionMonitor is null)
        {
            Log.Warning(Prefix + "no glasses connection monitor in the scene: the glasses' connection is not watched");
        }

        OnConnectionStateChanged += ConnectionStateChanged;
        _dynamicOpenXRLoader = DynamicOpenXRLoader.FindFirst(Engine);
        _halvoPlugin = HalvoPluginProvider.HalvoPlugin;
        string call = nameof(IHalvoPlugin.SetLogEnable);
        try
        {
            _halvoPlugin?.SetLogEnable(true);
            IsWatchingGlasses = true;
            call = nameof(CheckGlassStatus);
            StartRoutine(CheckGlassStatus());
            call = nameof(IHalvoPlugin.StartMonitoring);
            StartLibrary();
        }
        catch (Exception error) when (NoteStop(call, error))
        {
            throw; // never reached: the filter only notes the call; the error goes on to the engine, which logs it
        }
    }

    private bool NoteStop(string call, Exception error)
    {
        StartupStopped = StartupStop.Of(call, error);
        return false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StopLibrary();
        }
        else
        {
            StartLibrary();
        }
    }

    protected override void OnDestroy() => StopLibrary();

    private IEnumerator<Wait?> CheckGlassStatus()
    {
        while (true)
        {
            var state = _glassConnectionMonitor?.ConnectionState ?? _glassConnectionState;
            if (state != _glassConnectionState)
            {
                _glassConnectionState = state;
                OnConnectionStateChanged?.Invoke(state);
            }

            yield return OneSecond;
        }
    }

    private void ConnectionStateChanged(GlassConnectionState state)
    {
        Log.Info(Prefix + "ConnectionStateChanged " + state);
        if (state == GlassConnectionState.Connected)
        {
            OnOpenXRAvailable();
        }
        else
        {
            OnOpenXRNotAvailable();
        }
    }

    private void OnOpenXRAvailable()
    {
        Log.Info(Prefix + "OnOpenXRAvailable");
        if (!_isHaLVOServiceConnected)
        {
            Log.Error(Prefix + "HaLVO Service not connected !");
            StartOpenXR();
            return;
        }

        if (_isMRMode)
        {
            if (changeScene)
            {
                ChangeScene();
            }

            StartOpenXR();
            return;
        }

        // OpenXR starts at the next connection of the glasses, once MR mode is known to be on.
        GuardedMRModeSequence();
    }

    private void OnOpenXRNotAvailable()
    {
        Log.Info(Prefix + "OnOpenXRNotAvailable");
        if (_dynamicOpenXRLoader is null)
        {
            Log.Warning(Prefix + "no dynamic OpenXR loader in the scene: nothing to stop");
            return;
        }

        _dynamicOpenXRLoader.StopOpenXR(deinitializeLoader: false);
    }

    private void StartOpenXR()
    {
        if (_dynamicOpenXRLoader is null)
        {
            Log.Warning(Prefix + "no dynamic OpenXR loader in the scene: OpenXR not started");
            return;
        }

        _dynamicOpenXRLoader.StartOpenXR();
    }

    private void StartLibrary()
    {
        if (_halvoPlugin is null)
        {
            return;
        }

        _halvoPlugin.OnServiceStateChanged += HandleServiceStateChanged;
        _halvoPlugin.StartMonitoring();
    }

    private void StopLibrary()
    {
        if (_halvoPlugin is not null)
        {
            // A new handler for the same method: equal to the subscribed one, so it removes it.
            _halvoPlugin.OnServiceStateChanged -= HandleServiceStateChanged;
        }
    }

    private void HandleServiceStateChanged(ServiceState state)
    {
        Log.Info(Prefix + "Service State : " + state);
        switch (state)
        {
            case ServiceState.Disconnected:
                _isHaLVOServiceConnected = false;
                break;
            case ServiceState.Connected:
                GuardedMRModeSequence();
                _isHaLVOServiceConnected = true;
                break;
        }
    }

    private void GuardedMRModeSequence()
    {
        try
        {
            MRModeSequence();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    private void MRModeSequence()
    {
        Log.Info(Prefix + "MRModeSequence start");
        if (_halvoPlugin is null)
        {
            Log.Warning(Prefix + "_halvoPlugin is null ?");
            _halvoPlugin = HalvoPluginProvider.HalvoPlugin;
        }

        var statusResult = _halvoPlugin.GetGlassStatus();
        if (statusResult is null)
        {
            Log.Error(Prefix + "Status result null");
            return;
        }

        var status = statusResult.Data
            ?? throw new InvalidOperationException($"The glass status result carries no status (state {statusResult.State}).");
        if (status.BluetoothStatus != ConnectionStatus.Connected || status.WifiStatus != ConnectionStatus.Connected)
        {
            Log.Error(Prefix + (status.SpacesAvailable ? "not Connected" : "Spaces not Available"));
            return;
        }

        Log.Info(Prefix + "BT WiFi OK");
        var modeResult = _halvoPlugin.GetSpacesModeStatus();
        if (modeResult is null)
        {
            Log.Error(Prefix + "MRMode result null");
            return;
        }

        if (modeResult.Data == SpacesModeStatus.On)
        {
            Log.Info(Prefix + "MR Mode ON");
        }
        else
        {
            Log.Info(Prefix + "MR Mode OFF");
            var onResult = _halvoPlugin.SpacesModeOn();
            if (onResult is null)
            {
                Log.Error(Prefix + "Mode On result null");
                return;
            }

            // Only a success switches: taking a refusal for one would leave the start-up waiting for
            // a reconnection in MR mode that never comes. Left unknown, the next connection of the
            // glasses runs this sequence again.
            if (onResult.State != State.Success)
            {
                Log.Error(Prefix + "Change MR Mode failed: " + onResult.State
                    + (string.IsNullOrEmpty(onResult.ErrorMessage) ? "" : " (" + onResult.ErrorMessage + ")"));
                return;
            }

            Log.Info(Prefix + "Change MR Mode OK");
        }

        _isMRMode = true;
    }
}
