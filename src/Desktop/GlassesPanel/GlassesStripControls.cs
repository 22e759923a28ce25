using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The controls of the virtual glasses' strip and what each does to the glasses. They act on the model only,
/// so the app learns of every change through its plugin, as it would on the phone.
/// </summary>
public sealed class GlassesStripControls
{
    public const int BatteryStep = 5;

    private static readonly string[] FaultTargets = [.. LibraryNames.Methods, .. LibraryNames.NotificationMethods];
    private static readonly GlassesFault[] FaultKinds = Enum.GetValues<GlassesFault>();
    private static readonly LinkStatus[] LinkStates = Enum.GetValues<LinkStatus>();

    private readonly VirtualGlasses _glasses;
    private readonly LabelCache<(bool Connected, bool Reconnecting)> _glassesLabel = new(k =>
        k.Connected ? "Glasses: connected" : k.Reconnecting ? "Glasses: reconnecting" : "Glasses: disconnected");
    private readonly LabelCache<(bool Running, ServiceConnectionState? State, int Clients)> _serviceLabel = new(k =>
        !k.Running ? "Service: stopped"
        : k.Clients == 0 ? "Service: running, no app monitoring"
        : $"Service: {k.State?.ToString() ?? "running"} ({k.Clients} app{(k.Clients == 1 ? "" : "s")})");
    private readonly LabelCache<LinkStatus> _bluetoothLabel = new(s => "Bluetooth: " + s);
    private readonly LabelCache<LinkStatus> _wifiLabel = new(s => "Wi-Fi: " + s);
    private readonly LabelCache<int> _batteryLabel = new(l => $"Battery {l} %");
    private readonly LabelCache<int> _faultTargetLabel = new(i => "Fault target: " + FaultTargets[i]);
    private readonly LabelCache<GlassesFault> _faultKindLabel = new(f => "Fault: " + (f == GlassesFault.None ? "none" : f.ToString()));
    private int _faultTarget = Array.IndexOf(FaultTargets, "getGlassStatus");

    public GlassesStripControls(VirtualGlasses glasses)
    {
        ArgumentNullException.ThrowIfNull(glasses);
        _glasses = glasses;
        Controls =
        [
            new("glasses", 0, s => _glassesLabel[(s.GlassesConnected, s.ReconnectPending)],
                s => s.GlassesConnected ? ControlTone.Good : s.ReconnectPending ? ControlTone.Warning : ControlTone.Bad,
                _ => _glasses.SetGlassesConnected(!_glasses.GlassesConnected)),
            new("service", 0, s => _serviceLabel[(s.ServiceRunning, s.ServiceState, s.MonitoringClients)],
                s => !s.ServiceRunning ? ControlTone.Bad : s.ServiceState == ServiceConnectionState.Connected ? ControlTone.Good : ControlTone.Warning,
                _ => _glasses.SetServiceRunning(!_glasses.State.ServiceRunning)),
            new("bluetooth", 0, s => _bluetoothLabel[s.Bluetooth], s => LinkTone(s.Bluetooth), step => _glasses.SetBluetooth(Cycle(LinkStates, _glasses.State.Bluetooth, step))),
            new("wifi", 0, s => _wifiLabel[s.Wifi], s => LinkTone(s.Wifi), step => _glasses.SetWifi(Cycle(LinkStates, _glasses.State.Wifi, step))),
            new("spacesAvailable", 0, s => s.SpacesAvailable ? "MR available" : "MR not available", s => s.SpacesAvailable ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SetSpacesAvailable(!_glasses.State.SpacesAvailable)),
            new("spacesMode", 0, s => s.SpacesModeOn ? "MR mode: on" : "MR mode: off", s => s.SpacesModeOn ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SwitchSpacesMode(!_glasses.State.SpacesModeOn)),
            new("batteryDown", 0, _ => "−", _ => ControlTone.Action, _ => ChangeBattery(-BatteryStep)),
            new("battery", 0, s => _batteryLabel[s.BatteryLevel], s => s.BatteryLevel <= 15 ? ControlTone.Warning : ControlTone.Caption, null, step => ChangeBattery(step)),
            new("batteryUp", 0, _ => "+", _ => ControlTone.Action, _ => ChangeBattery(BatteryStep)),
            new("charging", 0, s => s.Charging ? "Charging" : "Not charging", s => s.Charging ? ControlTone.Good : ControlTone.Action,
                _ => _glasses.SetCharging(!_glasses.State.Charging)),
            new("display", 0, s => s.DisplayOn ? "Display: on" : "Display: off", s => s.DisplayOn ? ControlTone.Good : ControlTone.Bad,
                _ => _glasses.SetDisplayOn(!_glasses.State.DisplayOn)),
            new("powerOff", 0, _ => "Power off", _ => ControlTone.Action, _ => _glasses.PowerOff()),

            new("touchPad", 1, _ => "Touch pad:", _ => ControlTone.Caption, null),
            Gesture("tapSingle", "Tap", TouchPadGesture.TapSingle),
            Gesture("tapDouble", "Double tap", TouchPadGesture.TapDouble),
            Gesture("tapTriple", "Triple tap", TouchPadGesture.TapTriple),
            Gesture("swipePrevious", "Swipe previous", TouchPadGesture.SwipePrevious),
            Gesture("swipeNext", "Swipe next", TouchPadGesture.SwipeNext),
            Gesture("swipeUp", "Swipe up", TouchPadGesture.SwipeUp),
            Gesture("swipeDown", "Swipe down", TouchPadGesture.SwipeDown),
            Gesture("longPress", "Long press", TouchPadGesture.LongPress),

            new("faultTarget", 2, _ => _faultTargetLabel[_faultTarget], _ => ControlTone.Action, MoveFaultTarget, MoveFaultTarget),
            new("faultKind", 2, _ => _faultKindLabel[FaultOfTarget], _ => FaultOfTarget == GlassesFault.None ? ControlTone.Action : ControlTone.Warning,
                step => _glasses.SetFault(FaultTarget, Cycle(FaultKinds, FaultOfTarget, step))),
            new("clearFaults", 2, _ => "Clear all faults", _ => ControlTone.Action, _ => _glasses.ClearFaults()),
        ];
    }

    public IReadOnlyList<StripControl> Controls { get; }

    public int Rows => 3;

    /// <summary>The method or notification that the fault controls act on.</summary>
    public string FaultTarget => FaultTargets[_faultTarget];

    public StripControl this[string id] => Controls.First(c => c.Id == id);

    private GlassesFault FaultOfTarget => _glasses.FaultOf(FaultTarget);

    private StripControl Gesture(string id, string label, TouchPadGesture gesture) =>
        new(id, 1, _ => label, _ => ControlTone.Action, _ => _glasses.MakeGesture(gesture));

    private void ChangeBattery(int by) => _glasses.SetBatteryLevel(Math.Clamp(_glasses.State.BatteryLevel + by, 0, 100));

    private void MoveFaultTarget(int step) => _faultTarget = (_faultTarget + step + FaultTargets.Length) % FaultTargets.Length;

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
