using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The controls of the virtual glasses' strip and what each does to the glasses. They act on the model only,
/// so the app learns of every change through its plugin, as it would on the phone. The one control beside
/// the glasses' is the web panels' network, which the browser emulates, so pages fail as a browser's would.
/// </summary>
internal sealed class GlassesStripControls
{
    public const int BatteryStep = 5;

    /// <summary>How many armed faults the strip lists one by one; more are counted.</summary>
    public const int ArmedSlots = 2;

    private static readonly string[] FaultTargets = [.. LibraryNames.Methods, .. LibraryNames.NotificationMethods];
    private static readonly GlassesFault[] FaultKinds = Enum.GetValues<GlassesFault>();
    private static readonly LinkStatus[] LinkStates = Enum.GetValues<LinkStatus>();
    private static readonly WebNetwork[] Networks = Enum.GetValues<WebNetwork>();
    private static readonly string LongestTarget = FaultTargets.MaxBy(t => t.Length)!;

    private readonly VirtualGlasses _glasses;
    private readonly WebPlatform? _web;
    private readonly LabelCache<WebNetwork> _networkLabel = new(NetworkLabel);
    private readonly LabelCache<(bool Connected, bool Reconnecting)> _glassesLabel = new(k =>
        k.Connected ? "Glasses: connected" : k.Reconnecting ? "Glasses: reconnecting" : "Glasses: disconnected");
    private readonly LabelCache<(bool Running, ServiceConnectionState? State, int Clients)> _serviceLabel = new(k =>
        !k.Running ? "Service: stopped"
        : k.Clients == 0 ? "Service: running, no app monitoring"
        : $"Service: {k.State?.ToString() ?? "running"} ({k.Clients} app{(k.Clients == 1 ? "" : "s")})");
    private readonly LabelCache<LinkStatus> _bluetoothLabel = new(s => "Bluetooth: " + s);
    private readonly LabelCache<LinkStatus> _wifiLabel = new(s => "Wi-Fi: " + s);
    private readonly LabelCache<int> _batteryLabel = new(l => $"Battery {l} %");
    private readonly LabelCache<int> _faultTargetLabel = new(i => "Fault target: " + FaultTargets[i] + " ▾");
    private readonly LabelCache<GlassesFault> _faultKindLabel = new(f => "Fault: " + (f == GlassesFault.None ? "none" : f.ToString()));
    private readonly LabelCache<(int Target, GlassesFault Fault)> _armedLabel = new(k => $"{FaultTargets[k.Target]}: {ShortName(k.Fault)}  ✕");
    private readonly LabelCache<int> _moreLabel = new(n => $"+{n} more ▾");
    private int _faultTarget = Array.IndexOf(FaultTargets, "getGlassStatus");

    /// <param name="web">The web views whose network the strip sets; null leaves the network control out.</param>
    public GlassesStripControls(VirtualGlasses glasses, WebPlatform? web = null)
    {
        ArgumentNullException.ThrowIfNull(glasses);
        _glasses = glasses;
        _web = web;
        List<StripControl> controls =
        [
            new("glasses", 0, s => _glassesLabel[(s.GlassesConnected, s.ReconnectPending)],
                s => s.GlassesConnected ? ControlTone.Good : s.ReconnectPending ? ControlTone.Warning : ControlTone.Bad,
                _ => _glasses.SetGlassesConnected(!_glasses.GlassesConnected), widest: "Glasses: disconnected"),
            new("service", 0, s => _serviceLabel[(s.ServiceRunning, s.ServiceState, s.MonitoringClients)],
                s => !s.ServiceRunning ? ControlTone.Bad : s.ServiceState == ServiceConnectionState.Connected ? ControlTone.Good : ControlTone.Warning,
                _ => _glasses.SetServiceRunning(!_glasses.State.ServiceRunning), widest: "Service: running, no app monitoring"),
            // Away, the glasses' links are down whatever they will be once back: the strip shows what the
            // library reports, and a click changes what they come back with.
            new("bluetooth", 0, s => _bluetoothLabel[Reported(s, s.Bluetooth)], s => LinkTone(Reported(s, s.Bluetooth)),
                step => _glasses.SetBluetooth(Cycle(LinkStates, _glasses.State.Bluetooth, step)), widest: "Bluetooth: Disconnected"),
            new("wifi", 0, s => _wifiLabel[Reported(s, s.Wifi)], s => LinkTone(Reported(s, s.Wifi)),
                step => _glasses.SetWifi(Cycle(LinkStates, _glasses.State.Wifi, step)), widest: "Wi-Fi: Disconnected"),
            new("spacesAvailable", 1, s => s.SpacesAvailable ? "MR available" : "MR not available", s => s.SpacesAvailable ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SetSpacesAvailable(!_glasses.State.SpacesAvailable), widest: "MR not available"),
            new("spacesMode", 1, s => s.SpacesModeOn ? "MR mode: on" : "MR mode: off", s => s.SpacesModeOn ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SwitchSpacesMode(!_glasses.State.SpacesModeOn), widest: "MR mode: off"),
            new("batteryDown", 1, _ => "−", _ => ControlTone.Action, _ => ChangeBattery(-BatteryStep)),
            new("battery", 1, s => _batteryLabel[s.BatteryLevel], s => s.BatteryLevel <= 15 ? ControlTone.Warning : ControlTone.Caption, null, step => ChangeBattery(step),
                widest: "Battery 100 %"),
            new("batteryUp", 1, _ => "+", _ => ControlTone.Action, _ => ChangeBattery(BatteryStep)),
            new("charging", 1, s => s.Charging ? "Charging" : "Not charging", s => s.Charging ? ControlTone.Good : ControlTone.Action,
                _ => _glasses.SetCharging(!_glasses.State.Charging), widest: "Not charging"),
            new("display", 1, s => s.DisplayOn ? "Display: on" : "Display: off", s => s.DisplayOn ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SetDisplayOn(!_glasses.State.DisplayOn), widest: "Display: off"),
            new("powerOff", 1, _ => "Power off", _ => ControlTone.Action, _ => _glasses.PowerOff()),

            new("touchPad", 2, _ => "Touch pad:", _ => ControlTone.Caption, null),
            Gesture("tapSingle", "Tap", TouchPadGesture.TapSingle),
            Gesture("tapDouble", "Double tap", TouchPadGesture.TapDouble),
            Gesture("tapTriple", "Triple tap", TouchPadGesture.TapTriple),
            Gesture("swipePrevious", "Swipe previous", TouchPadGesture.SwipePrevious),
            Gesture("swipeNext", "Swipe next", TouchPadGesture.SwipeNext),
            Gesture("swipeUp", "Swipe up", TouchPadGesture.SwipeUp),
            Gesture("swipeDown", "Swipe down", TouchPadGesture.SwipeDown),
            Gesture("longPress", "Long press", TouchPadGesture.LongPress),

            new("faultTarget", 3, _ => _faultTargetLabel[_faultTarget], _ => TargetListOpen ? ControlTone.Warning : ControlTone.Action,
                _ => TargetListOpen = !TargetListOpen, step => MoveFaultTarget(-step), widest: "Fault target: " + LongestTarget + " ▾"),
            new("faultKind", 3, _ => _faultKindLabel[FaultOfTarget], _ => FaultOfTarget == GlassesFault.None ? ControlTone.Action : ControlTone.Warning,
                step => _glasses.SetFault(FaultTarget, Cycle(FaultKinds, FaultOfTarget, step)), widest: "Fault: " + GlassesFault.AbsentNestedValue),
            new("clearFaults", 3, _ => "Clear all faults", _ => ControlTone.Action, _ => _glasses.ClearFaults()),
            new("armed", 4, _ => ArmedCount() == 0 ? "Armed: none" : "Armed:", _ => ControlTone.Caption, null, widest: "Armed: none"),
            Armed(0),
            Armed(1),
            // The rest are in the target list, each with its fault and a ✕ that clears it.
            new("armedMore", 4, _ => _moreLabel[ArmedCount() - ArmedSlots], _ => TargetListOpen ? ControlTone.Warning : ControlTone.Action,
                _ => TargetListOpen = !TargetListOpen, widest: "+99 more ▾", shown: () => ArmedCount() > ArmedSlots),
        ];
        if (web is not null)
        {
            // Beside the glasses' own links: the web panels' way to the pages.
            controls.Insert(4, new("network", 0, _ => _networkLabel[web.Network], _ => NetworkTone(web.Network),
                step => web.Network = Cycle(Networks, web.Network, step), widest: NetworkLabel(WebNetwork.Slow)));
        }

        Controls = controls;
    }

    public IReadOnlyList<StripControl> Controls { get; }

    public int Rows => 5;

    /// <summary>The network the web panels see now; online when the strip has no network control.</summary>
    public WebNetwork Network => _web?.Network ?? WebNetwork.Online;

    /// <summary>The network control's label: the slow one states its latency and throughput.</summary>
    public static string NetworkLabel(WebNetwork network) => network == WebNetwork.Slow
        ? $"Web network: slow, {WebNetworkConditions.SlowLatency.TotalMilliseconds:0} ms, {WebNetworkConditions.SlowKilobitsPerSecond} kbit/s"
        : "Web network: " + WebNetworkConditions.Name(network);

    /// <summary>Every method and notification that can be given a fault, in the order of the target list.</summary>
    public static IReadOnlyList<string> Targets => FaultTargets;

    /// <summary>The target whose fault an armed entry's click cleared last; the entry has moved on by the time anyone asks.</summary>
    public string? LastClearedTarget { get; private set; }

    /// <summary>The method or notification that the fault controls act on.</summary>
    public string FaultTarget => FaultTargets[_faultTarget];

    /// <summary>Whether the list to choose the fault target from is open.</summary>
    public bool TargetListOpen { get; set; }

    /// <summary>Makes the target at <paramref name="index"/> of <see cref="Targets"/> the one the fault controls act on, and closes the list.</summary>
    public void ChooseFaultTarget(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, FaultTargets.Length);
        _faultTarget = index;
        TargetListOpen = false;
    }

    /// <summary>The fault of the target at <paramref name="index"/> of <see cref="Targets"/>.</summary>
    public GlassesFault FaultAt(int index) => _glasses.FaultOf(FaultTargets[index]);

    /// <summary>Clears the fault of the target at <paramref name="index"/> of <see cref="Targets"/>.</summary>
    public void ClearFaultAt(int index)
    {
        LastClearedTarget = FaultTargets[index];
        _glasses.SetFault(FaultTargets[index], GlassesFault.None);
    }

    public StripControl this[string id] => Controls.First(c => c.Id == id);

    private GlassesFault FaultOfTarget => _glasses.FaultOf(FaultTarget);

    private StripControl Gesture(string id, string label, TouchPadGesture gesture) =>
        new(id, 2, _ => label, _ => ControlTone.Action, _ => _glasses.MakeGesture(gesture));

    // The n-th armed fault in the order of the target list; its slot is empty (and hidden) when there is none.
    private StripControl Armed(int slot) => new(
        "armed" + slot, 4,
        _ => ArmedTarget(slot) is var t and >= 0 ? _armedLabel[(t, FaultAt(t))] : "",
        _ => ControlTone.Warning,
        _ =>
        {
            if (ArmedTarget(slot) is var t and >= 0)
            {
                ClearFaultAt(t);
            }
        },
        widest: $"{LongestTarget}: {ShortName(GlassesFault.JavaException)}  ✕",
        shown: () => ArmedTarget(slot) >= 0);

    private int ArmedTarget(int slot)
    {
        for (int i = 0; i < FaultTargets.Length; i++)
        {
            if (FaultAt(i) != GlassesFault.None && slot-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private int ArmedCount()
    {
        int count = 0;
        for (int i = 0; i < FaultTargets.Length; i++)
        {
            count += FaultAt(i) != GlassesFault.None ? 1 : 0;
        }

        return count;
    }

    /// <summary>A fault's name short enough for a list entry.</summary>
    public static string ShortName(GlassesFault fault) => fault switch
    {
        GlassesFault.NullAnswer => "null",
        GlassesFault.JavaException => "exception",
        GlassesFault.MissingMethod => "missing",
        GlassesFault.LateAnswer => "late",
        GlassesFault.AbsentState => "no state",
        GlassesFault.AbsentNestedValue => "no nested",
        _ => "none",
    };

    private static LinkStatus Reported(in GlassesState state, LinkStatus link) => state.GlassesConnected ? link : LinkStatus.Disconnected;

    private void ChangeBattery(int by) => _glasses.SetBatteryLevel(Math.Clamp(_glasses.State.BatteryLevel + by, 0, 100));

    // By the list's order, top to bottom: the wheel turned down (-1) goes on to the next target, as in the open list.
    private void MoveFaultTarget(int step) => _faultTarget = (_faultTarget + step + FaultTargets.Length) % FaultTargets.Length;

    private static ControlTone NetworkTone(WebNetwork network) => network switch
    {
        WebNetwork.Online => ControlTone.Good,
        WebNetwork.Slow => ControlTone.Warning,
        _ => ControlTone.Bad,
    };

    private static ControlTone LinkTone(LinkStatus status) => status switch
    {
        LinkStatus.Connected => ControlTone.Good,
        LinkStatus.Disconnected => ControlTone.Bad,
        _ => ControlTone.Warning,
    };

    private static T Cycle<T>(T[] values, T current, int step)
    {
        int at = Array.IndexOf(values, current);
        return values[(at + Math.Sign(step) + values.Length) % values.Length];
    }
}
