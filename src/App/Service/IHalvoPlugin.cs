namespace HalvoCompanion.App.Service;

/// <summary>
/// The one way to the glasses' service. Failures of the service come back in <see cref="Result{T}.State"/>;
/// a synchronous query may also return no result at all. Each <c>…Async</c> twin delivers the same kind of
/// result to its handler at most once, on a thread of the implementation's choosing.
/// </summary>
/// <remarks>
/// Events are handler lists: subscribing appends (twice means twice per raise), unsubscribing removes the
/// last-added equal handler, and a raise calls one snapshot in order on the raising thread. Subscribe before
/// <see cref="StartMonitoring"/>: the plugin over the Java library hands the lists over as they stand then.
/// </remarks>
public interface IHalvoPlugin
{
    void StartMonitoring();

    void StopMonitoring();

    /// <summary>Switches the service side's own logging on or off.</summary>
    void SetLogEnable(bool enabled);

    Result<string>? CheckVersionConsistency();

    Result<GlassStatus>? GetGlassStatus();

    void GetGlassStatusAsync(Action<Result<GlassStatus>?>? onResult);

    /// <summary>The glasses' battery level in percent.</summary>
    Result<int>? GetBatteryLevel();

    void GetBatteryLevelAsync(Action<Result<int>?>? onResult);

    Result<ChargeStatus>? GetChargeStatus();

    void GetChargeStatusAsync(Action<Result<ChargeStatus>?>? onResult);

    /// <summary>Switches the glasses into MR mode; the int is a code of the service that nobody interprets.</summary>
    Result<int>? SpacesModeOn();

    void SpacesModeOnAsync(Action<Result<int>?>? onResult);

    Result<int>? SpacesModeOff();

    void SpacesModeOffAsync(Action<Result<int>?>? onResult);

    /// <summary>Sets both microphone modes and the mix; answers with the modes now in force.</summary>
    Result<SwitchMicrophoneStatus>? SwitchMicrophone(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode);

    void SwitchMicrophoneAsync(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode, Action<Result<SwitchMicrophoneStatus>?>? onResult);

    Result<SpacesModeStatus>? TransitionToHalvoAppInSpacesMode();

    string GetVersion();

    Result<SpacesModeStatus>? GetSpacesModeStatus();

    void GetSpacesModeStatusAsync(Action<Result<SpacesModeStatus>?>? onResult);

    event Action<ServiceState>? OnServiceStateChanged;

    event Action<GlassStatus?>? OnGlassStatusChanged;

    event Action<int>? OnBatteryLevelChanged;

    event Action<SpacesModeStatus>? OnSpacesModeStatusChanged;

    event Action<DisplayStatus>? OnDisplayStatusChanged;

    event Action? OnPowerOffChanged;

    event Action<GlassTouchGestureStatus?>? OnGlassTouchGestureStatusChanged;
}
