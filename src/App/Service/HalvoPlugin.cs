using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>
/// The plugin over the glasses' Java service library: one library call per operation, answers converted to
/// results, notifications and asynchronous answers delivered on the library's own threads. Takes no lock and
/// does not serialise calls; Java-side failures reach the caller.
/// </summary>
public sealed class HalvoPlugin : IHalvoPlugin
{
    public const string LibraryClassName = "com.brevanix.devices.android.halvolibrary.HalvoLibrary";

    private readonly JavaObject? _activity;
    private readonly JavaObject? _library;

    /// <summary>Creates its own library object; a Java bridge error (no such class, for one) reaches the creator.</summary>
    public HalvoPlugin()
    {
        _activity = JavaPlayer.CurrentActivity();
        _library = JavaRuntime.NewObject(LibraryClassName);
    }

    // Field-like events: the compiler's accessors install a new immutable handler list by compare-and-swap,
    // retried until no other change came in between, and Delegate.Remove takes out the last-added equal handler.
    public event Action<ServiceState>? OnServiceStateChanged;

    public event Action<GlassStatus?>? OnGlassStatusChanged;

    public event Action<int>? OnBatteryLevelChanged;

    public event Action<SpacesModeStatus>? OnSpacesModeStatusChanged;

    public event Action<DisplayStatus>? OnDisplayStatusChanged;

    public event Action? OnPowerOffChanged;

    public event Action<GlassTouchGestureStatus?>? OnGlassTouchGestureStatusChanged;

    /// <summary>
    /// Hands the library copies of the handler lists as they stand now: later subscriptions take effect at
    /// the next call. The library's call with the activity comes last.
    /// </summary>
    public void StartMonitoring()
    {
        if (_library is null)
        {
            return;
        }

        _library.Call("setServiceStateCallback", new ServiceStateCallback(Volatile.Read(ref OnServiceStateChanged)));
        _library.Call("setGlassStatusCallback", new GlassStatusCallback(Volatile.Read(ref OnGlassStatusChanged)));
        _library.Call("setBatteryLevelCallback", new BatteryLevelCallback(Volatile.Read(ref OnBatteryLevelChanged)));
        _library.Call("setSpacesModeStatusCallback", new SpacesModeStatusCallback(Volatile.Read(ref OnSpacesModeStatusChanged)));
        _library.Call("setDisplayStatusCallback", new DisplayStatusCallback(Volatile.Read(ref OnDisplayStatusChanged)));
        _library.Call("setPowerOffCallback", new PowerOffCallback(Volatile.Read(ref OnPowerOffChanged)));
        _library.Call("setGlassTouchGestureStatusCallback", new GlassTouchGestureStatusCallback(Volatile.Read(ref OnGlassTouchGestureStatusChanged)));
        _library.Call("startMonitoring", _activity);
    }

    /// <summary>Stops the library and clears its callbacks; the handler lists stay as they are.</summary>
    public void StopMonitoring()
    {
        if (_library is null)
        {
            return;
        }

        _library.Call("stopMonitoring", _activity);
        _library.Call("setServiceStateCallback", (JavaObject?)null);
        _library.Call("setGlassStatusCallback", (JavaObject?)null);
        _library.Call("setBatteryLevelCallback", (JavaObject?)null);
        _library.Call("setSpacesModeStatusCallback", (JavaObject?)null);
        _library.Call("setDisplayStatusCallback", (JavaObject?)null);
        _library.Call("setPowerOffCallback", (JavaObject?)null);
        _library.Call("setGlassTouchGestureStatusCallback", (JavaObject?)null);
    }

    public void SetLogEnable(bool enabled) => _library?.Call("setLogEnable", enabled);

    public Result<string>? CheckVersionConsistency() => Result<string>.Convert(Ask("checkVersionConsistency"));

    public Result<GlassStatus>? GetGlassStatus() => Result<GlassStatus>.Convert(Ask("getGlassStatus"));

    public Result<int>? GetBatteryLevel() => Result<int>.Convert(Ask("getBatteryLevel"));

    public Result<ChargeStatus>? GetChargeStatus() => Result<ChargeStatus>.Convert(Ask("getChargeStatus"));

    public Result<int>? SpacesModeOn() => Result<int>.Convert(Ask("spacesModeOn"));

    public Result<int>? SpacesModeOff() => Result<int>.Convert(Ask("spacesModeOff"));

    public Result<SwitchMicrophoneStatus>? SwitchMicrophone(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode) =>
        Result<SwitchMicrophoneStatus>.Convert(_library?.CallObject("switchMicrophone", (int)wearingMicMode, (int)frontMicMode, (int)mixMode));

    public Result<SpacesModeStatus>? GetSpacesModeStatus() => Result<SpacesModeStatus>.Convert(Ask("getSpacesModeStatus"));

    /// <summary>Takes the activity current now, not the one read at construction.</summary>
    public Result<SpacesModeStatus>? TransitionToHalvoAppInSpacesMode()
    {
        var answer = _library?.CallObject("transitionToHalvoAppInSpacesMode", JavaPlayer.CurrentActivity());
        return answer is null
            ? new Result<SpacesModeStatus>(State.Unknown, SpacesModeStatus.Off, null)
            : Result<SpacesModeStatus>.Convert(answer);
    }

    public string GetVersion() => _library?.CallObject("getVersion")?.CallString("toString") ?? "";

    public void GetGlassStatusAsync(Action<Result<GlassStatus>?>? onResult) =>
        _library?.Call("getGlassStatusAsync", new GlassStatusCallback(Forward(onResult)));

    public void GetBatteryLevelAsync(Action<Result<int>?>? onResult) =>
        _library?.Call("getBatteryLevelAsync", new BatteryLevelCallback(Forward(onResult)));

    public void GetChargeStatusAsync(Action<Result<ChargeStatus>?>? onResult) =>
        _library?.Call("getChargeStatusAsync", new ChargeStatusCallback(Forward(onResult)));

    public void SpacesModeOnAsync(Action<Result<int>?>? onResult) =>
        _library?.Call("spacesModeOnAsync", new SpacesModeChangeRequestCallback(Forward(onResult)));

    public void SpacesModeOffAsync(Action<Result<int>?>? onResult) =>
        _library?.Call("spacesModeOffAsync", new SpacesModeChangeRequestCallback(Forward(onResult)));

    public void SwitchMicrophoneAsync(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode, Action<Result<SwitchMicrophoneStatus>?>? onResult) =>
        _library?.Call("switchMicrophoneAsync", (int)wearingMicMode, (int)frontMicMode, (int)mixMode, new SwitchMicrophoneChangeRequestCallback(Forward(onResult)));

    public void GetSpacesModeStatusAsync(Action<Result<SpacesModeStatus>?>? onResult) =>
        _library?.Call("getSpacesModeStatusAsync", new SpacesModeStatusCallback(Forward(onResult)));

    private JavaObject? Ask(string method) => _library?.CallObject(method);

    private static Action<Result<T>> Forward<T>(Action<Result<T>?>? onResult) => result => onResult?.Invoke(result);
}
