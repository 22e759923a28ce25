/*
 * Plays the glasses' service in memory, and HalvoPluginProvider hands it out when the Java library
 * cannot be created. StartMonitoring must come first: until then requests and simulated events are
 * refused with an error line. Once it runs, requests return the results stored through the
 * setters, except for the microphone and version answers, which HalvoPluginUtility supplies. The
 * Simulate methods raise the matching events directly and leave the stored results alone. Handlers
 * and answer delegates run before the call that triggers them returns.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Service;

/// <summary>
/// An in-process stand-in for the glasses' service: its user sets the answers in advance and raises the
/// events at will. Every call is logged so that a developer can follow what the code above asks. Works on
/// its caller's thread; only subscribing and unsubscribing are safe from several threads.
/// </summary>
public sealed class HalvoPluginSimulator : IHalvoPlugin
{
    private const string Prefix = "(Simulator) ";

    /// <summary>
    /// The gate that Refuses checks; it starts false, and only StartMonitoring and StopMonitoring
    /// change it.
    /// </summary>
    private bool _isMonitoring;
    /// <summary>
    /// The stored answers start as null, and a monitored request returns that null until its setter
    /// has been used. Setters work whether or not monitoring runs.
    /// </summary>
    private Result<string>? _versionConsistencyResult;
    private Result<GlassStatus>? _glassStatusResult;
    private Result<int>? _batteryLevelResult;
    private Result<ChargeStatus>? _chargeStatusResult;
    private Result<int>? _spacesModeOnResult;
    private Result<int>? _spacesModeOffResult;
    private Result<SpacesModeStatus>? _spacesModeStatusResult;

    public Result<string>? VersionConsistencyResult { set => _versionConsistencyResult = value; }

    public Result<GlassStatus>? GlassStatusResult { set => _glassStatusResult = value; }

    public Result<int>? BatteryLevelResult { set => _batteryLevelResult = value; }

    public Result<ChargeStatus>? ChargeStatusResult { set => _chargeStatusResult = value; }

    public Result<int>? SpacesModeOnResult { set => _spacesModeOnResult = value; }

    public Result<int>? SpacesModeOffResult { set => _spacesModeOffResult = value; }

    /// <summary>Answers <see cref="TransitionToHalvoAppInSpacesMode"/>, <see cref="GetSpacesModeStatus"/> and its twin alike.</summary>
    public Result<SpacesModeStatus>? SpacesModeStatusResult { set => _spacesModeStatusResult = value; }

    // Field-like events: the compiler's accessors install a new immutable handler list by compare-and-swap,
    // retried until no other change came in between, and Delegate.Remove takes out the last-added equal handler.
    /// <summary>Raised while monitoring by <see cref="SpacesModeOn"/> and its twin, before they answer.</summary>
    public event Action? OnSpacesModeOn;

    /// <summary>Raised while monitoring by <see cref="SpacesModeOff"/> and its twin, before they answer.</summary>
    public event Action? OnSpacesModeOff;

    public event Action<ServiceState>? OnServiceStateChanged;

    public event Action<GlassStatus?>? OnGlassStatusChanged;

    public event Action<int>? OnBatteryLevelChanged;

    public event Action<SpacesModeStatus>? OnSpacesModeStatusChanged;

    public event Action<DisplayStatus>? OnDisplayStatusChanged;

    public event Action? OnPowerOffChanged;

    public event Action<GlassTouchGestureStatus?>? OnGlassTouchGestureStatusChanged;

    /// <summary>
    /// Handler lists are read at each raise, so a handler added after this call is still heard,
    /// whereas HalvoPlugin copies its lists when monitoring starts.
    /// </summary>
    public void StartMonitoring()
    {
        LogCall(nameof(StartMonitoring));
        _isMonitoring = true;
    }

    /// <summary>
    /// Stored answers and subscribed handlers survive, so a later StartMonitoring carries on with
    /// them.
    /// </summary>
    public void StopMonitoring()
    {
        LogCall(nameof(StopMonitoring));
        _isMonitoring = false;
    }

    /// <summary>
    /// Only writes a log line, with or without monitoring; the simulator's own logging does not
    /// change.
    /// </summary>
    public void SetLogEnable(bool enabled) =>
        Log.Info(Prefix + "SetLogEnable() is called. enabled: " + (enabled ? "True" : "False"));

    public Result<string>? CheckVersionConsistency()
    {
        if (!Admit(nameof(CheckVersionConsistency)))
        {
            // A refused call still gives a Result, so callers can tell it from a stored answer
            // that was never set, which is null.
            return new Result<string>(State.ServiceNotConnected, null, null);
        }

        return _versionConsistencyResult;
    }

    /// <summary>
    /// Null has two causes here: monitoring is off, or no answer was stored. The error line in the
    /// log tells them apart.
    /// </summary>
    public Result<GlassStatus>? GetGlassStatus() =>
        Admit(nameof(GetGlassStatus)) ? _glassStatusResult : null;

    /// <summary>
    /// When refused, the delegate is not called at all, so a caller waiting for an answer gets
    /// none. This holds for the other asynchronous requests too.
    /// </summary>
    public void GetGlassStatusAsync(Action<Result<GlassStatus>?>? onResult)
    {
        if (Admit(nameof(GetGlassStatusAsync)))
        {
            onResult?.Invoke(_glassStatusResult);
        }
    }

    /// <summary>
    /// The 0 returned on refusal is a filler, not a reading; the ServiceNotConnected state marks
    /// it.
    /// </summary>
    public Result<int>? GetBatteryLevel() =>
        Admit(nameof(GetBatteryLevel)) ? _batteryLevelResult : new Result<int>(State.ServiceNotConnected, 0, null);

    public void GetBatteryLevelAsync(Action<Result<int>?>? onResult)
    {
        if (Admit(nameof(GetBatteryLevelAsync)))
        {
            onResult?.Invoke(_batteryLevelResult);
        }
    }

    public Result<ChargeStatus>? GetChargeStatus() =>
        Admit(nameof(GetChargeStatus)) ? _chargeStatusResult : new Result<ChargeStatus>(State.ServiceNotConnected, ChargeStatus.Off, null);

    public void GetChargeStatusAsync(Action<Result<ChargeStatus>?>? onResult)
    {
        if (Admit(nameof(GetChargeStatusAsync)))
        {
            onResult?.Invoke(_chargeStatusResult);
        }
    }

    public Result<int>? SpacesModeOn()
    {
        if (!Admit(nameof(SpacesModeOn)))
        {
            return new Result<int>(State.ServiceNotConnected, 0, null);
        }

        // Handlers run before the stored answer is read, so one that sets SpacesModeOnResult
        // decides what this same call returns.
        Volatile.Read(ref OnSpacesModeOn)?.Invoke();
        return _spacesModeOnResult;
    }

    /// <summary>
    /// Same order as SpacesModeOn: event first, then the answer. No spaces mode status change is
    /// raised; a test that wants one calls SimulateSpacesModeStatusChanged.
    /// </summary>
    public void SpacesModeOnAsync(Action<Result<int>?>? onResult)
    {
        if (Admit(nameof(SpacesModeOnAsync)))
        {
            Volatile.Read(ref OnSpacesModeOn)?.Invoke();
            onResult?.Invoke(_spacesModeOnResult);
        }
    }

    public Result<int>? SpacesModeOff()
    {
        if (!Admit(nameof(SpacesModeOff)))
        {
            return new Result<int>(State.ServiceNotConnected, 0, null);
        }

        // As with switching on, a handler may still replace the answer read on the next line.
        Volatile.Read(ref OnSpacesModeOff)?.Invoke();
        return _spacesModeOffResult;
    }

    public void SpacesModeOffAsync(Action<Result<int>?>? onResult)
    {
        if (Admit(nameof(SpacesModeOffAsync)))
        {
            Volatile.Read(ref OnSpacesModeOff)?.Invoke();
            onResult?.Invoke(_spacesModeOffResult);
        }
    }

    /// <summary>
    /// The answer is built from the arguments rather than stored, so it needs no setup beyond
    /// StartMonitoring.
    /// </summary>
    public Result<SwitchMicrophoneStatus>? SwitchMicrophone(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode) =>
        Admit(nameof(SwitchMicrophone)) ? MicrophoneResult(wearingMicMode, frontMicMode, mixMode) : null;

    public void SwitchMicrophoneAsync(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode, Action<Result<SwitchMicrophoneStatus>?>? onResult)
    {
        if (Admit(nameof(SwitchMicrophoneAsync)))
        {
            var result = MicrophoneResult(wearingMicMode, frontMicMode, mixMode);
            onResult?.Invoke(result);
        }
    }

    /// <summary>
    /// Returns the stored status only: neither OnSpacesModeOn nor a status event is raised.
    /// </summary>
    public Result<SpacesModeStatus>? TransitionToHalvoAppInSpacesMode() =>
        Admit(nameof(TransitionToHalvoAppInSpacesMode))
            ? _spacesModeStatusResult
            : new Result<SpacesModeStatus>(State.ServiceNotConnected, SpacesModeStatus.Off, null);

    public string GetVersion()
    {
        // Checks the flag itself instead of using Admit because its refusal message also names the
        // default version returned.
        if (!_isMonitoring)
        {
            Log.Error(Prefix + "GetVersion() is called, but monitoring is not started. Call StartMonitoring() first.This returns default value, 1.0.0.");
            return "1.0.0";
        }

        LogCall(nameof(GetVersion));
        return HalvoPluginUtility.Version;
    }

    public Result<SpacesModeStatus>? GetSpacesModeStatus() =>
        Admit(nameof(GetSpacesModeStatus))
            ? _spacesModeStatusResult
            : new Result<SpacesModeStatus>(State.ServiceNotConnected, SpacesModeStatus.Off, null);

    /// <summary>Unlike the other twins, this one needs its handler while monitoring.</summary>
    public void GetSpacesModeStatusAsync(Action<Result<SpacesModeStatus>?>? onResult)
    {
        if (Admit(nameof(GetSpacesModeStatusAsync)))
        {
            // Checked only after Admit: a null handler throws while monitoring, but when
            // monitoring is off the call just logs the refusal.
            ArgumentNullException.ThrowIfNull(onResult);
            onResult(_spacesModeStatusResult);
        }
    }

    /// <summary>
    /// The Simulate methods call Refuses rather than Admit, so an accepted one leaves no log line.
    /// The reported state does not touch the monitoring flag.
    /// </summary>
    public void SimulateServiceStateChanged(ServiceState serviceState)
    {
        if (Refuses(nameof(SimulateServiceStateChanged)))
        {
            return;
        }

        Volatile.Read(ref OnServiceStateChanged)?.Invoke(serviceState);
    }

    /// <summary>
    /// A null status is passed on as it is, so handlers must accept null.
    /// </summary>
    public void SimulateGlassStatusChanged(GlassStatus? glassStatus)
    {
        if (Refuses(nameof(SimulateGlassStatusChanged)))
        {
            return;
        }

        Volatile.Read(ref OnGlassStatusChanged)?.Invoke(glassStatus);
    }

    /// <summary>
    /// Does not update the stored answer: with a stored level of 80, simulating 40 sends 40 to the
    /// handlers while GetBatteryLevel still returns 80.
    /// </summary>
    public void SimulateBatteryLevelChanged(int batteryLevel)
    {
        if (Refuses(nameof(SimulateBatteryLevelChanged)))
        {
            return;
        }

        Volatile.Read(ref OnBatteryLevelChanged)?.Invoke(batteryLevel);
    }

    public void SimulateSpacesModeStatusChanged(SpacesModeStatus spacesModeStatus)
    {
        if (Refuses(nameof(SimulateSpacesModeStatusChanged)))
        {
            return;
        }

        Volatile.Read(ref OnSpacesModeStatusChanged)?.Invoke(spacesModeStatus);
    }

    public void SimulateDisplayStatusChanged(DisplayStatus displayStatus)
    {
        if (Refuses(nameof(SimulateDisplayStatusChanged)))
        {
            return;
        }

        Volatile.Read(ref OnDisplayStatusChanged)?.Invoke(displayStatus);
    }

    /// <summary>
    /// Monitoring stays on afterwards, so requests are still answered as before.
    /// </summary>
    public void SimulatePowerOffChanged()
    {
        if (Refuses(nameof(SimulatePowerOffChanged)))
        {
            return;
        }

        Volatile.Read(ref OnPowerOffChanged)?.Invoke();
    }

    public void SimulateGlassTouchGestureStatusChanged(GlassTouchGestureStatus? glassTouchGestureStatus)
    {
        if (Refuses(nameof(SimulateGlassTouchGestureStatusChanged)))
        {
            return;
        }

        Volatile.Read(ref OnGlassTouchGestureStatusChanged)?.Invoke(glassTouchGestureStatus);
    }

    /// <summary>
    /// Reports Success for whatever modes are passed; both microphone calls reach it only after
    /// Admit has let them through.
    /// </summary>
    private static Result<SwitchMicrophoneStatus> MicrophoneResult(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode) =>
        new(State.Success, HalvoPluginUtility.SwitchMicrophoneStatus(wearingMicMode, frontMicMode, mixMode), HalvoPluginUtility.ErrorMessage);

    private static void LogCall(string operation) => Log.Info(Prefix + operation + "() is called.");

    /// <summary>Logs the call line while monitoring, the refusal line otherwise; true when the call may go on.</summary>
    private bool Admit(string operation)
    {
        // Refuses has already logged the error, so a call gets one line, either the refusal or the
        // call.
        if (Refuses(operation))
        {
            return false;
        }

        LogCall(operation);
        return true;
    }

    /// <summary>
    /// Not a pure check: it logs an error whenever it returns true, so call it once per operation.
    /// </summary>
    private bool Refuses(string operation)
    {
        if (_isMonitoring)
        {
            return false;
        }

        Log.Error(Prefix + operation + "() is called, but monitoring is not started. Call StartMonitoring() first.");
        return true;
    }
}
