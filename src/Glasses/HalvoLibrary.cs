/*
 * Answers an app's calls, which arrive as a method name and arguments, for one library object over
 * the shared VirtualGlasses. Invoke is the way in: Knows checks the name and arguments, a fault
 * may throw, and the call then goes to Set, Blocking, Sync or Async. Sync hands its answer back to
 * the caller, while Async and the connection steps go through VirtualGlasses.Schedule and run
 * later. Starting, stopping and Forget each raise a session number, by which Report recognises and
 * drops state reports left over from before. Callbacks and flags cross threads, so they are
 * volatile or accessed through Volatile.
 */
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses;

/// <summary>
/// One object of the glasses' service library over the virtual glasses. It keeps its own callbacks and its own
/// connection to the service; notifications and asynchronous answers come on the library's thread, never the
/// caller's. Synchronous methods answer on the caller's thread.
/// </summary>
internal sealed class HalvoLibrary : JavaObject
{
    private const string Interfaces = LibraryNames.InterfacesPackage + ".";
    private const string LogPrefix = "[HalvoLibrary] ";
    /// <summary>
    /// Lies below the codes that ReportedServiceState accepts (0 and up), so it reads back as null.
    /// </summary>
    private const int NotReported = -1;

    private readonly VirtualGlasses _glasses;
    private JavaObject? _serviceStateCallback;
    private JavaObject? _glassStatusCallback;
    private JavaObject? _batteryLevelCallback;
    private JavaObject? _spacesModeStatusCallback;
    private JavaObject? _displayStatusCallback;
    private JavaObject? _powerOffCallback;
    private JavaObject? _glassTouchGestureStatusCallback;
    private volatile bool _monitoring;
    private volatile bool _serviceConnected;
    private volatile bool _logEnabled;
    /// <summary>
    /// Scheduled work keeps the value it was created under and compares it when it runs. Access
    /// goes through Interlocked because a plain 64-bit read or write may tear on a 32-bit process.
    /// </summary>
    private long _session;
    /// <summary>
    /// Holds a ServiceConnectionState as an int, since Volatile cannot read or write a nullable
    /// enum.
    /// </summary>
    private int _reported = NotReported;

    public HalvoLibrary(VirtualGlasses glasses)
        : base(LibraryNames.LibraryClass) => _glasses = glasses;

    public bool IsMonitoring => _monitoring;

    public bool ServiceConnected => _serviceConnected;

    /// <summary>The last service state this object reported; read by displays on other threads.</summary>
    public ServiceConnectionState? ReportedServiceState =>
        Volatile.Read(ref _reported) is var code and >= 0 ? (ServiceConnectionState)code : null;

    public JavaObject? GlassStatusCallback => Volatile.Read(ref _glassStatusCallback);

    public JavaObject? BatteryLevelCallback => Volatile.Read(ref _batteryLevelCallback);

    public JavaObject? SpacesModeStatusCallback => Volatile.Read(ref _spacesModeStatusCallback);

    public JavaObject? DisplayStatusCallback => Volatile.Read(ref _displayStatusCallback);

    public JavaObject? PowerOffCallback => Volatile.Read(ref _powerOffCallback);

    public JavaObject? GlassTouchGestureStatusCallback => Volatile.Read(ref _glassTouchGestureStatusCallback);

    /// <summary>
    /// The order matters: an unknown call reaches the base class before any fault is looked up, and
    /// a call that throws for a fault is not logged. The casts on args further down rely on Knows
    /// having checked the types.
    /// </summary>
    protected override object? Invoke(string method, object?[] args)
    {
        if (!Knows(method, args))
        {
            return base.Invoke(method, args);
        }

        // Just the faults that throw are handled here. The others pass through and take effect in
        // Blocking, Sync or Async.
        switch (_glasses.FaultOf(method))
        {
            case GlassesFault.MissingMethod:
                throw JavaException.NoSuchMethod(ClassName, method, args.Length);
            case GlassesFault.JavaException:
                throw new JavaException("java.lang.IllegalStateException", $"{method} failed (fault on demand)");
        }

        if (_logEnabled)
        {
            Log.Info(LogPrefix + method);
        }

        switch (method)
        {
            case "setServiceStateCallback": Set(ref _serviceStateCallback, args[0], "ServiceStateCallback"); break;
            case "setGlassStatusCallback": Set(ref _glassStatusCallback, args[0], "GlassStatusCallback"); break;
            case "setBatteryLevelCallback": Set(ref _batteryLevelCallback, args[0], "BatteryLevelCallback"); break;
            case "setSpacesModeStatusCallback": Set(ref _spacesModeStatusCallback, args[0], "SpacesModeStatusCallback"); break;
            case "setDisplayStatusCallback": Set(ref _displayStatusCallback, args[0], "DisplayStatusCallback"); break;
            case "setPowerOffCallback": Set(ref _powerOffCallback, args[0], "PowerOffCallback"); break;
            case "setGlassTouchGestureStatusCallback": Set(ref _glassTouchGestureStatusCallback, args[0], "GlassTouchGestureStatusCallback"); break;
            case "startMonitoring": Blocking(method, StartMonitoring); break;
            case "stopMonitoring": Blocking(method, StopMonitoring); break;
            case "setLogEnable": _logEnabled = (bool)args[0]!; break;
            // The lambda runs inside Sync on this same thread, so a delay or null answer can be
            // applied around it.
            case "checkVersionConsistency": return Sync(method, () => _glasses.VersionConsistencyAnswer(this));
            case "getGlassStatus": return Sync(method, () => _glasses.GlassStatusAnswer(this));
            case "getBatteryLevel": return Sync(method, () => _glasses.BatteryLevelAnswer(this));
            case "getChargeStatus": return Sync(method, () => _glasses.ChargeStatusAnswer(this));
            case "spacesModeOn": return Sync(method, () => _glasses.SpacesModeCommand(this, on: true));
            case "spacesModeOff": return Sync(method, () => _glasses.SpacesModeCommand(this, on: false));
            case "getSpacesModeStatus": return Sync(method, () => _glasses.SpacesModeStatusAnswer(this));
            case "switchMicrophone": return Sync(method, () => _glasses.MicrophoneCommand(this, (int)args[0]!, (int)args[1]!, (int)args[2]!));
            case "transitionToHalvoAppInSpacesMode": return Sync(method, () => _glasses.TransitionAnswer(this));
            case "getVersion": return Sync(method, () => new JavaString(VirtualGlasses.LibraryVersion));
            case "getGlassStatusAsync": Async(method, args[0], "GlassStatusCallback", "onGlassStatus", () => _glasses.GlassStatusAnswer(this)); break;
            case "getBatteryLevelAsync": Async(method, args[0], "BatteryLevelCallback", "onBatteryLevel", () => _glasses.BatteryLevelAnswer(this)); break;
            case "getChargeStatusAsync": Async(method, args[0], "ChargeStatusCallback", "onChargeStatus", () => _glasses.ChargeStatusAnswer(this)); break;
            case "getSpacesModeStatusAsync": Async(method, args[0], "SpacesModeStatusCallback", "onSpacesModeStatus", () => _glasses.SpacesModeStatusAnswer(this)); break;
            case "spacesModeOnAsync": Async(method, args[0], "SpacesModeChangeRequestCallback", "onSpacesModeChangeResult", () => _glasses.SpacesModeCommand(this, on: true)); break;
            case "spacesModeOffAsync": Async(method, args[0], "SpacesModeChangeRequestCallback", "onSpacesModeChangeResult", () => _glasses.SpacesModeCommand(this, on: false)); break;
            case "switchMicrophoneAsync":
                // Unboxed now, because the lambda runs later and should depend on the values of
                // this call, not on the args array.
                int wearing = (int)args[0]!, front = (int)args[1]!, mix = (int)args[2]!;
                Async(method, args[3], "SwitchMicrophoneChangeRequestCallback", "onSwitchMicrophoneChangeResult", () => _glasses.MicrophoneCommand(this, wearing, front, mix));
                break;
        }

        // Reached by the calls that have no direct result: the setters, start and stop, and the
        // asynchronous requests.
        return null;
    }

    /// <summary>The app that made this object is gone: it stops and drops its callbacks.</summary>
    internal void Forget()
    {
        // Raised first, so reports already scheduled fail the session check in Report. Unlike
        // StopMonitoring, this leaves no reported state, and ReportedServiceState becomes null.
        Interlocked.Increment(ref _session);
        _monitoring = false;
        _serviceConnected = false;
        _logEnabled = false;
        Volatile.Write(ref _reported, NotReported);
        Volatile.Write(ref _serviceStateCallback, null);
        Volatile.Write(ref _glassStatusCallback, null);
        Volatile.Write(ref _batteryLevelCallback, null);
        Volatile.Write(ref _spacesModeStatusCallback, null);
        Volatile.Write(ref _displayStatusCallback, null);
        Volatile.Write(ref _powerOffCallback, null);
        Volatile.Write(ref _glassTouchGestureStatusCallback, null);
    }

    /// <summary>The service starts (again) to connect to this object: connecting now, connected a moment later.</summary>
    internal void BeginConnecting()
    {
        // Captured, not raised: a reconnect belongs to the monitoring session already under way.
        // If startMonitoring made the session 1 and stopMonitoring then makes it 2, both reports
        // below still carry 1 and are dropped.
        long session = Interlocked.Read(ref _session);
        _serviceConnected = false;
        // Scheduled even with no delay, so that the app's callback does not run here, where
        // StartMonitoring still holds the gate.
        _glasses.Schedule(0, () => Report(session, ServiceConnectionState.Connecting));
        _glasses.Schedule(VirtualGlasses.ServiceConnectDelay, () =>
        {
            // Looked at when the delay is over, not when connecting began, so a service that
            // stopped in between yields ConnectionError.
            if (_glasses.ServiceRunning)
            {
                // Set before the report, so a callback that uses this object on hearing Connected
                // already finds it connected. The condition is the one Report applies, which keeps
                // a stopped object from turning connected.
                _serviceConnected = Interlocked.Read(ref _session) == session && _monitoring;
                Report(session, ServiceConnectionState.Connected);
            }
            else
            {
                Report(session, ServiceConnectionState.ConnectionError);
            }
        });
    }

    /// <summary>The phone's service stopped.</summary>
    internal void LoseService()
    {
        long session = Interlocked.Read(ref _session);
        _serviceConnected = false;
        // Two items with the same delay: Disconnecting must be scheduled first, as
        // GlassesSchedule.Add places equal due times in the order they were added.
        _glasses.Schedule(0, () => Report(session, ServiceConnectionState.Disconnecting));
        _glasses.Schedule(0, () => Report(session, ServiceConnectionState.Disconnected));
    }

    /// <summary>Calls a callback with a notification, on the library thread; errors go back to the library thread's runner.</summary>
    internal void Notify(string method, JavaObject? callback, object? argument, string text, bool noArgument)
    {
        // Checked at delivery, so a notification scheduled before monitoring stopped is dropped
        // when it runs after.
        if (!_monitoring || callback is null)
        {
            return;
        }

        if (_logEnabled)
        {
            Log.Info(LogPrefix + method + (noArgument ? "" : " " + text));
        }

        // A flag of its own is needed because null is a possible argument: Report passes null
        // under some faults, and that is still a call with one argument.
        if (noArgument)
        {
            callback.Call(method);
        }
        else
        {
            callback.Call(method, argument);
        }
    }

    /// <summary>
    /// Matches name, argument count and argument types together, as a Java overload would:
    /// setLogEnable with an int yields false and goes to the base class. Keep it in step with the
    /// switch in Invoke. A method missing here never reaches its case, and one listed here without
    /// a case would quietly answer null.
    /// </summary>
    private static bool Knows(string method, object?[] args) => (method, args.Length) switch
    {
        ("setServiceStateCallback" or "setGlassStatusCallback" or "setBatteryLevelCallback" or "setSpacesModeStatusCallback"
            or "setDisplayStatusCallback" or "setPowerOffCallback" or "setGlassTouchGestureStatusCallback", 1) => args[0] is null or JavaObject,
        ("startMonitoring" or "stopMonitoring", 1) => args[0] is null or JavaObject,
        ("transitionToHalvoAppInSpacesMode", 1) => args[0] is null or JavaObject,
        ("setLogEnable", 1) => args[0] is bool,
        ("checkVersionConsistency" or "getGlassStatus" or "getBatteryLevel" or "getChargeStatus" or "spacesModeOn"
            or "spacesModeOff" or "getSpacesModeStatus" or "getVersion", 0) => true,
        ("switchMicrophone", 3) => args[0] is int && args[1] is int && args[2] is int,
        ("getGlassStatusAsync" or "getBatteryLevelAsync" or "getChargeStatusAsync" or "getSpacesModeStatusAsync"
            or "spacesModeOnAsync" or "spacesModeOffAsync", 1) => args[0] is null or JavaObject,
        ("switchMicrophoneAsync", 4) => args[0] is int && args[1] is int && args[2] is int && args[3] is null or JavaObject,
        _ => false,
    };

    /// <summary>
    /// Null passes the check and clears the callback. Otherwise the class name must equal the
    /// interface name exactly, and a mismatch throws before the field changes, leaving the earlier
    /// callback in place.
    /// </summary>
    private void Set(ref JavaObject? field, object? callback, string interfaceName)
    {
        if (callback is JavaObject given && given.ClassName != Interfaces + interfaceName)
        {
            throw new JavaException("java.lang.ClassCastException", $"{given.ClassName} cannot be cast to {Interfaces}{interfaceName}");
        }

        Volatile.Write(ref field, (JavaObject?)callback);
    }

    private void StartMonitoring()
    {
        // The gate keeps the new session, the flag and the scheduled connection steps together for
        // other code that takes it. The session must be raised before BeginConnecting, which
        // captures it; otherwise its reports would carry the old number and be dropped.
        lock (_glasses.Gate)
        {
            Interlocked.Increment(ref _session);
            _monitoring = true;
            BeginConnecting();
        }
    }

    private void StopMonitoring()
    {
        lock (_glasses.Gate)
        {
            Interlocked.Increment(ref _session);
            _monitoring = false;
            _serviceConnected = false;
            // Written directly because no callback is made for a stop the app asked for: with
            // monitoring off, Report would return before recording anything.
            Volatile.Write(ref _reported, (int)ServiceConnectionState.Disconnected);
        }
    }

    private void Report(long session, ServiceConnectionState state)
    {
        // A stale report leaves everything untouched, including the recorded state, so it cannot
        // overwrite what a later start or stop has set.
        if (Interlocked.Read(ref _session) != session || !_monitoring)
        {
            return;
        }

        Volatile.Write(ref _reported, (int)state);
        // Connected leaves the flag alone, since BeginConnecting has set it just before.
        if (state != ServiceConnectionState.Connected)
        {
            _serviceConnected = false;
        }

        var callback = Volatile.Read(ref _serviceStateCallback);
        var fault = _glasses.FaultOf("onServiceStateChanged");
        // Both faults replace the argument by null, yet the callback is still made, and the log
        // text still names the real state.
        object? argument = fault is GlassesFault.NullAnswer or GlassesFault.AbsentState ? null : CodedValue.Of(state);
        Notify("onServiceStateChanged", callback, argument, state.ToString(), noArgument: false);
    }

    private void Blocking(string method, Action action)
    {
        // Sleeps on the caller's thread before the action, hence before the gate is taken, so the
        // wait does not hold up others who need the gate.
        if (_glasses.FaultOf(method) == GlassesFault.LateAnswer)
        {
            Thread.Sleep(TimeSpan.FromSeconds(_glasses.LateAnswerDelay));
        }

        action();
    }

    /// <summary>
    /// The answer is worked out after any sleep and so reflects the glasses at that moment. Under
    /// NullAnswer it is not worked out at all: spacesModeOn then returns null without
    /// SpacesModeCommand being called.
    /// </summary>
    private JavaObject? Sync(string method, Func<JavaObject> answer)
    {
        var fault = _glasses.FaultOf(method);
        if (fault == GlassesFault.LateAnswer)
        {
            Thread.Sleep(TimeSpan.FromSeconds(_glasses.LateAnswerDelay));
        }

        return fault == GlassesFault.NullAnswer ? null : _glasses.Shape(method, answer());
    }

    /// <summary>
    /// A missing or wrongly typed callback throws at once on the caller's thread, with nothing
    /// scheduled.
    /// </summary>
    private void Async(string method, object? callback, string interfaceName, string answerMethod, Func<JavaObject> answer)
    {
        if (callback is not JavaObject target)
        {
            throw new JavaException("java.lang.NullPointerException", $"{method} needs a callback");
        }

        if (target.ClassName != Interfaces + interfaceName)
        {
            throw new JavaException("java.lang.ClassCastException", $"{target.ClassName} cannot be cast to {Interfaces}{interfaceName}");
        }

        // Fault and answer are both determined when the work runs, so the callback gets the state
        // of that time, not of the request. Neither session nor monitoring is checked: an answer
        // still arrives after stopMonitoring.
        _glasses.Schedule(_glasses.DelayFor(method), () =>
        {
            var fault = _glasses.FaultOf(method);
            // With NullAnswer the callback is still called, with null as its result.
            var shaped = fault == GlassesFault.NullAnswer ? null : _glasses.Shape(method, answer());
            if (_logEnabled)
            {
                Log.Info(LogPrefix + answerMethod);
            }

            target.Call(answerMethod, shaped);
        });
    }
}
