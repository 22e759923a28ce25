using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// What a control of the glasses' strip did, as a session line: the strip's controls toggle and cycle,
/// a session says where things ended up (<c>disconnect</c>, <c>battery 75</c>), read from the glasses
/// just after the control acted, and the network as the web panels' network now (<c>network offline</c>).
/// Choosing the fault target changes nothing on the glasses: no line.
/// </summary>
internal static class StripLines
{
    public static SessionLine? After(GlassesStripControls controls, int index, VirtualGlasses glasses)
    {
        ArgumentNullException.ThrowIfNull(controls);
        ArgumentNullException.ThrowIfNull(glasses);
        var state = glasses.State;
        string id = controls.Controls[index].Id;
        switch (id)
        {
            case "glasses": return new GlassesLine(state.GlassesConnected ? GlassesCommand.Connect : GlassesCommand.Disconnect);
            case "service": return new GlassesLine(GlassesCommand.Service) { On = state.ServiceRunning };
            case "bluetooth": return new GlassesLine(GlassesCommand.Bluetooth) { Link = state.Bluetooth };
            case "wifi": return new GlassesLine(GlassesCommand.Wifi) { Link = state.Wifi };
            case "spacesAvailable": return new GlassesLine(GlassesCommand.MrAvailable) { On = state.SpacesAvailable };
            case "spacesMode": return new GlassesLine(GlassesCommand.MrMode) { On = state.SpacesModeOn };
            case "batteryDown" or "battery" or "batteryUp": return new GlassesLine(GlassesCommand.Battery) { Level = state.BatteryLevel };
            case "charging": return new GlassesLine(GlassesCommand.Charging) { On = state.Charging };
            case "display": return new GlassesLine(GlassesCommand.Display) { On = state.DisplayOn };
            case "powerOff": return new GlassesLine(GlassesCommand.PowerOff);
            case "faultKind": return new GlassesLine(GlassesCommand.Fault) { Method = controls.FaultTarget, Fault = glasses.FaultOf(controls.FaultTarget) };
            case "clearFaults": return new GlassesLine(GlassesCommand.ClearFaults);
            case "network": return new NetworkLine(controls.Network);
            case ['a', 'r', 'm', 'e', 'd', >= '0' and <= '9', ..]:
                return controls.LastClearedTarget is { } cleared ? new GlassesLine(GlassesCommand.Fault) { Method = cleared, Fault = GlassesFault.None } : null;
            default:
                if (Enum.TryParse<TouchPadGesture>(id, ignoreCase: true, out var gesture))
                {
                    var (type, operation, movement) = VirtualGlasses.CodesOf(gesture);
                    return new GlassesLine(GlassesCommand.Gesture) { Gesture = new GestureCodes(type, operation, 0, 0, movement) };
                }

                return null;
        }
    }
}
