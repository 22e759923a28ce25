using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Glasses;

/// <summary>
/// One pair of glasses tethered to the phone, with the phone's glasses service: links, MR mode, battery,
/// display, power, touch pad, and the service's connection to each library object. Controls may be used from
/// any thread. Time is the app's frame clock: <see cref="Advance"/> (from a frame hook, see <see cref="AttachTo"/>)
/// hands what has come due to the library's own thread and waits for it, so a run at a fixed step logs the
/// same lines in the same order every time (<see cref="GlassesSchedule"/>); faults on demand live in a
/// <see cref="GlassesFaultTable"/>.
/// </summary>
public sealed class VirtualGlasses : IGlassConnectionSource, IDisposable
{
    /// <summary>From a library object's start of monitoring to its service reporting connected.</summary>
    public const double ServiceConnectDelay = 0.25;

    /// <summary>Glasses drop their connection while they change MR mode and are back this much later.</summary>
    public const double ModeSwitchReconnectDelay = 2.0;

    /// <summary>Lines the glasses themselves log: what the strip changed that the service tells nobody.</summary>
    public const string LogPrefix = "[Glasses] ";

    public const string LibraryVersion = "1.2.0";

    private readonly object _gate = new();
    private readonly GlassesSchedule _schedule;
    private readonly GlassesFaultTable _faults;
    private readonly List<HalvoLibrary> _libraries = [];
    private long _reconnectToken;

    private GlassesFrameStep? _frameStep;

    private volatile bool _glassesConnected;
    private LinkStatus _bluetooth;
    private LinkStatus _wifi;
    private bool _spacesAvailable;
    private bool _spacesModeOn;
    private int _batteryLevel;
    private bool _charging;
    private bool _displayOn;
    private bool _serviceRunning;
    private bool _reconnectPending;
    private int _wearingMicMode;
    private int _frontMicMode;
    private int _mixMode;

    /// <summary>Glasses at their start-up defaults: connected, both links up, MR available and off, battery 80 % and not charging, display on.</summary>
    public VirtualGlasses()
    {
        _schedule = new GlassesSchedule(_gate);
        _faults = new GlassesFaultTable(_gate);
        SetDefaults();
    }

    /// <summary>Whether the glasses are connected to the phone; cheap, from any thread.</summary>
    public bool GlassesConnected => _glassesConnected;

    GlassConnectionState IGlassConnectionSource.State =>
        _glassesConnected ? GlassConnectionState.Connected : GlassConnectionState.Disconnected;

    /// <summary>Seconds on the glasses' clock: the frame time of the last <see cref="Advance"/>.</summary>
    public double Now
    {
        get
        {
            lock (_gate)
            {
                return _schedule.Now;
            }
        }
    }

    /// <summary>How late an answer with <see cref="GlassesFault.LateAnswer"/> comes, in seconds.</summary>
    public double LateAnswerDelay
    {
        get => _faults.LateAnswerDelay;
        set => _faults.LateAnswerDelay = value;
    }

    public GlassesState State
    {
        get
        {
            lock (_gate)
            {
                int monitoring = 0;
                ServiceConnectionState? service = null;
                foreach (var library in _libraries)
                {
                    if (library.IsMonitoring)
                    {
                        monitoring++;
                        service ??= library.ReportedServiceState;
                    }
                }

                return new GlassesState(
                    _glassesConnected, _bluetooth, _wifi, _spacesAvailable, _spacesModeOn, _batteryLevel, _charging,
                    _displayOn, _serviceRunning, monitoring, service, _reconnectPending, _wearingMicMode, _frontMicMode, _mixMode);
            }
        }
    }

    /// <summary>The managed id of the library's thread, on which callbacks arrive.</summary>
    public int LibraryThreadId => _schedule.LibraryThreadId;

    /// <summary>Advances the glasses with the engine's frame clock, at the start of every frame.</summary>
    /// <remarks>The glasses follow one engine at a time; attaching to another detaches them from the first.</remarks>
    public void AttachTo(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_frameStep is not null)
        {
            _frameStep.Detached = true;
        }

        _frameStep = new GlassesFrameStep(this, engine.Clock);
        engine.AddSubsystem(_frameStep);
    }

    /// <summary>
    /// The phone's app starts anew: glasses and service back at their defaults, the clock at 0, nothing
    /// pending, no faults, and the library objects made so far stopped and without callbacks until
    /// they are started again.
    /// </summary>
    public void Restart()
    {
        lock (_gate)
        {
            foreach (var library in _libraries)
            {
                library.Forget();
            }

            _schedule.Reset();
            _faults.Clear();
            _reconnectToken++;
            SetDefaults();
        }
    }

    /// <summary>
    /// Moves the glasses' clock to <paramref name="now"/> and delivers, on the library's thread, everything
    /// due by then; returns when the library thread is done with it. Work that this delivery schedules for
    /// now waits for the next call.
    /// </summary>
    public void Advance(double now) => _schedule.Advance(now);

    public void SetGlassesConnected(bool connected)
    {
        lock (_gate)
        {
            if (connected && IsEmpty)
            {
                Log.Warning(LogPrefix + "the battery is empty: the glasses stay off until they charge");
                return;
            }

            _reconnectPending = false;
            _reconnectToken++;
            if (_glassesConnected == connected)
            {
                return;
            }

            _glassesConnected = connected;
            if (connected)
            {
                _displayOn = true;
            }

            BroadcastGlassStatus();
        }
    }

    public void SetBluetooth(LinkStatus status) => ChangeLinks(() => _bluetooth = status);

    public void SetWifi(LinkStatus status) => ChangeLinks(() => _wifi = status);

    public void SetSpacesAvailable(bool available) => ChangeLinks(() => _spacesAvailable = available);

    /// <summary>The battery level in percent, 0 to 100.</summary>
    public void SetBatteryLevel(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, 100);
        lock (_gate)
        {
            if (_batteryLevel == level)
            {
                return;
            }

            _batteryLevel = level;
            Broadcast("onBatteryLevelChanged", l => l.BatteryLevelCallback, _ => level, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PowerOffWhenEmpty();
        }
    }

    /// <summary>The service has no event for charging; it shows in the answers only. Unplugged at 0 %, the glasses power off.</summary>
    public void SetCharging(bool charging)
    {
        lock (_gate)
        {
            if (_charging == charging)
            {
                return;
            }

            _charging = charging;
            Log.Info(LogPrefix + (charging ? "charging" : "not charging") + $" (battery {_batteryLevel} %)");
            PowerOffWhenEmpty();
        }
    }

    public void SetDisplayOn(bool on)
    {
        lock (_gate)
        {
            if (_displayOn == on)
            {
                return;
            }

            _displayOn = on;
            Log.Info(LogPrefix + (on ? "display on" : "display off"));
            Broadcast("onDisplayStatusChanged", l => l.DisplayStatusCallback, f => GlassesFaultTable.Coded(f, CodedValue.OnOff("DisplayStatus", on)), on ? "On" : "Off");
        }
    }

    /// <summary>The glasses power off: the service says so, then they are gone until connected again.</summary>
    public void PowerOff()
    {
        lock (_gate)
        {
            if (!_glassesConnected && !_displayOn && !_reconnectPending)
            {
                return;
            }

            Log.Info(LogPrefix + "power off");
            Broadcast("onPowerOff", l => l.PowerOffCallback, null, "");
            _reconnectPending = false;
            _reconnectToken++;
            _displayOn = false;
            if (_glassesConnected)
            {
                _glassesConnected = false;
                BroadcastGlassStatus();
            }
        }
    }

    public void MakeGesture(TouchPadGesture gesture)
    {
        var (type, operation, movement) = CodesOf(gesture);
        MakeGesture(type, operation, 0, 0, movement);
    }

    /// <summary>The library's touch type, operation and movement of a named gesture.</summary>
    public static (int Type, int Operation, int Movement) CodesOf(TouchPadGesture gesture) => gesture switch
    {
        TouchPadGesture.TapSingle => (0, 0, 0),
        TouchPadGesture.TapDouble => (0, 1, 0),
        TouchPadGesture.TapTriple => (0, 2, 0),
        TouchPadGesture.SwipePrevious => (1, 4, -120),
        TouchPadGesture.SwipeNext => (1, 5, 120),
        TouchPadGesture.SwipeUp => (1, 6, 80),
        TouchPadGesture.SwipeDown => (1, 8, -80),
        TouchPadGesture.LongPress => (0, 3, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(gesture), gesture, "Not a touch pad gesture."),
    };

    /// <summary>A gesture given by the library's codes of touch type and operation.</summary>
    public void MakeGesture(int touchType, int touchOperation, int x, int y, int movement)
    {
        lock (_gate)
        {
            Broadcast(
                "onGlassTouchGestureStatusChanged",
                l => l.GlassTouchGestureStatusCallback,
                f => GlassesFaultTable.Record(f, new TouchGestureObject(new CodedValue("TouchType", touchType), new CodedValue("TouchOperation", touchOperation), x, y, movement)),
                GestureText.Of(touchType, touchOperation, x, y, movement));
        }
    }

    /// <summary>The phone's glasses service starts or stops; each monitoring library object hears of it.</summary>
    public void SetServiceRunning(bool running)
    {
        lock (_gate)
        {
            if (_serviceRunning == running)
            {
                return;
            }

            _serviceRunning = running;
            foreach (var library in _libraries)
            {
                if (!library.IsMonitoring)
                {
                    continue;
                }

                if (running)
                {
                    library.BeginConnecting();
                }
                else
                {
                    library.LoseService();
                }
            }
        }
    }

    /// <summary>
    /// MR mode goes on or off, as the service's commands do it: the glasses drop out and come back. While MR
    /// is not available it cannot go on: false, and nothing changes.
    /// </summary>
    public bool SwitchSpacesMode(bool on)
    {
        lock (_gate)
        {
            if (_spacesModeOn == on)
            {
                return true;
            }

            if (on && !_spacesAvailable)
            {
                Log.Warning(LogPrefix + "MR mode cannot go on: MR is not available on the glasses");
                return false;
            }

            _spacesModeOn = on;
            Broadcast("onSpacesModeStatusChanged", l => l.SpacesModeStatusCallback, f => GlassesFaultTable.Coded(f, CodedValue.OnOff("SpacesModeStatus", on)), on ? "On" : "Off");
            if (_glassesConnected)
            {
                _glassesConnected = false;
                BroadcastGlassStatus();
            }

            long token = ++_reconnectToken;
            _reconnectPending = true;
            _schedule.Add(ModeSwitchReconnectDelay, () =>
            {
                lock (_gate)
                {
                    if (token != _reconnectToken)
                    {
                        return;
                    }

                    _reconnectPending = false;
                    _glassesConnected = true;
                    _displayOn = true;
                    BroadcastGlassStatus();
                }
            });
            return true;
        }
    }

    /// <summary>Makes the named library method (or callback method, for notifications) misbehave; None clears it.</summary>
    /// <summary>Arms (or, with <see cref="GlassesFault.None"/>, clears) a fault; each change is a log line, so a run shows what was done to it.</summary>
    public void SetFault(string method, GlassesFault fault)
    {
        var before = _faults.Set(method, fault);
        if (before != fault)
        {
            Log.Info(LogPrefix + (fault == GlassesFault.None ? $"fault cleared: {method} (was {before})" : $"fault armed: {method} {fault}"));
        }
    }

    public GlassesFault FaultOf(string method) => _faults.Of(method);

    public void ClearFaults()
    {
        foreach (var (method, fault) in _faults.Clear())
        {
            Log.Info(LogPrefix + $"fault cleared: {method} (was {fault})");
        }
    }

    public void Dispose() => _schedule.Dispose();

    internal JavaObject CreateLibrary()
    {
        var library = new HalvoLibrary(this);
        lock (_gate)
        {
            _libraries.Add(library);
        }

        return library;
    }

    internal object Gate => _gate;

    internal bool ServiceRunning => _serviceRunning;

    /// <summary>Runs <paramref name="work"/> on the library thread once the clock has moved <paramref name="delay"/> on.</summary>
    internal void Schedule(double delay, Action work)
    {
        lock (_gate)
        {
            _schedule.Add(delay, work);
        }
    }

    internal double DelayFor(string method, double delay = 0) => _faults.DelayFor(method, delay);

    // Answers of the service, under the gate; a library object not connected to the service gets ServiceNotConnected.
    internal JavaObject GlassStatusAnswer(HalvoLibrary library) => Answer(library, needsGlasses: false, () => ServiceResultObject.Success(ReportedGlassStatus()));

    internal JavaObject BatteryLevelAnswer(HalvoLibrary library) => Answer(library, needsGlasses: true, () => ServiceResultObject.Success(new JavaInteger(_batteryLevel)));

    internal JavaObject ChargeStatusAnswer(HalvoLibrary library) => Answer(library, needsGlasses: true, () => ServiceResultObject.Success(CodedValue.OnOff("ChargeStatus", _charging)));

    internal JavaObject SpacesModeStatusAnswer(HalvoLibrary library) => Answer(library, needsGlasses: false, () => ServiceResultObject.Success(CodedValue.OnOff("SpacesModeStatus", _spacesModeOn)));

    internal JavaObject VersionConsistencyAnswer(HalvoLibrary library) => Answer(library, needsGlasses: false, () => ServiceResultObject.Success(new JavaString(LibraryVersion)));

    internal JavaObject TransitionAnswer(HalvoLibrary library) => Answer(library, needsGlasses: false, () =>
        _spacesModeOn ? ServiceResultObject.Success(CodedValue.OnOff("SpacesModeStatus", true)) : ServiceResultObject.Failure(ResultCode.HalvoAppNotInSpacesMode));

    internal JavaObject SpacesModeCommand(HalvoLibrary library, bool on) => Answer(library, needsGlasses: true, () =>
    {
        return SwitchSpacesMode(on) ? ServiceResultObject.Success(new JavaInteger(0)) : ServiceResultObject.Failure(ResultCode.ServiceError);
    });

    internal JavaObject MicrophoneCommand(HalvoLibrary library, int wearing, int front, int mix) => Answer(library, needsGlasses: true, () =>
    {
        (_wearingMicMode, _frontMicMode, _mixMode) = (wearing, front, mix);
        return ServiceResultObject.Success(new MicrophoneStatusObject(
            new CodedValue("MicMode", wearing), new CodedValue("MicMode", front), new CodedValue("MixMode", mix)));
    });

    /// <summary>The answer object as the fault of <paramref name="method"/> shapes it; null for a null answer.</summary>
    internal JavaObject? Shape(string method, JavaObject answer) => _faults.Shape(method, answer);

    private JavaObject Answer(HalvoLibrary library, bool needsGlasses, Func<ServiceResultObject> answer)
    {
        lock (_gate)
        {
            if (!_serviceRunning || !library.ServiceConnected)
            {
                return ServiceResultObject.Failure(ResultCode.ServiceNotConnected);
            }

            if (needsGlasses && !_glassesConnected)
            {
                return ServiceResultObject.Failure(ResultCode.GlassNotConnected);
            }

            return answer();
        }
    }

    private void SetDefaults()
    {
        _glassesConnected = true;
        _bluetooth = LinkStatus.Connected;
        _wifi = LinkStatus.Connected;
        _spacesAvailable = true;
        _spacesModeOn = false;
        _batteryLevel = 80;
        _charging = false;
        _displayOn = true;
        _serviceRunning = true;
        _reconnectPending = false;
        (_wearingMicMode, _frontMicMode, _mixMode) = (0, 0, 0);
    }

    private bool IsEmpty => _batteryLevel == 0 && !_charging;

    // An empty battery off the charger powers the glasses off, as glasses do; under the gate.
    private void PowerOffWhenEmpty()
    {
        if (IsEmpty)
        {
            Log.Info(LogPrefix + "battery empty and not charging");
            PowerOff();
        }
    }

    private void ChangeLinks(Action change)
    {
        lock (_gate)
        {
            change();
            BroadcastGlassStatus();
        }
    }

    private GlassStatusObject ReportedGlassStatus() => _glassesConnected
        ? new GlassStatusObject(CodedValue.Of(_bluetooth), CodedValue.Of(_wifi), _spacesAvailable)
        : new GlassStatusObject(CodedValue.Of(LinkStatus.Disconnected), CodedValue.Of(LinkStatus.Disconnected), _spacesAvailable);

    private void BroadcastGlassStatus()
    {
        var (bluetooth, wifi) = _glassesConnected ? (_bluetooth, _wifi) : (LinkStatus.Disconnected, LinkStatus.Disconnected);
        bool spaces = _spacesAvailable;
        Broadcast(
            "onGlassStatusChanged",
            l => l.GlassStatusCallback,
            f => GlassesFaultTable.Record(f, new GlassStatusObject(CodedValue.Of(bluetooth), CodedValue.Of(wifi), spaces)),
            $"(Bluetooth {bluetooth}, Wi-Fi {wifi}, MR {(spaces ? "available" : "not available")})");
    }

    /// <summary>
    /// Tells every monitoring library object, on the library thread: the callback current at delivery is
    /// called, with the argument made for that object as the callback method's fault shapes it.
    /// </summary>
    private void Broadcast(string callbackMethod, Func<HalvoLibrary, JavaObject?> callbackOf, Func<GlassesFault, object?>? argument, string text)
    {
        var fault = _faults.Of(callbackMethod);
        double delay = _faults.DelayFor(callbackMethod);
        foreach (var library in _libraries)
        {
            // Notifications come through the phone's service: a stopped one brings none, as its queries
            // then answer ServiceNotConnected.
            if (library.IsMonitoring && _serviceRunning)
            {
                _schedule.Add(delay, () => library.Notify(callbackMethod, callbackOf(library), argument?.Invoke(fault), text, argument is null));
            }
        }
    }
}
