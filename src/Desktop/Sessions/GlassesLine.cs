using System.Globalization;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>The library's codes of one touch-pad gesture.</summary>
internal readonly record struct GestureCodes(int Type, int Operation, int X, int Y, int Movement);

/// <summary>
/// One action on the virtual glasses, as the strip under the glasses' view makes it: <c>connect</c>,
/// <c>disconnect</c>, <c>service running|stopped</c>, <c>bluetooth STATE</c>, <c>wifi STATE</c>,
/// <c>mr available|unavailable</c>, <c>mr on|off</c>, <c>battery N</c>, <c>charging on|off</c>,
/// <c>display on|off</c>, <c>poweroff</c>, <c>gesture TYPE OPERATION X Y MOVEMENT</c>,
/// <c>fault METHOD KIND</c> and <c>clear faults</c>. Only the fields of its command mean anything.
/// </summary>
internal sealed record GlassesLine(GlassesCommand What) : SessionLine
{
    public bool On { get; init; }

    public LinkStatus Link { get; init; }

    public int Level { get; init; }

    public GestureCodes Gesture { get; init; }

    public string Method { get; init; } = "";

    public GlassesFault Fault { get; init; }

    public override string Command => What switch
    {
        GlassesCommand.Connect => "connect",
        GlassesCommand.Disconnect => "disconnect",
        GlassesCommand.Service => On ? "service running" : "service stopped",
        GlassesCommand.Bluetooth => "bluetooth " + SessionText.Word(Link),
        GlassesCommand.Wifi => "wifi " + SessionText.Word(Link),
        GlassesCommand.MrAvailable => On ? "mr available" : "mr unavailable",
        GlassesCommand.MrMode => On ? "mr on" : "mr off",
        GlassesCommand.Battery => "battery " + SessionText.Number(Level),
        GlassesCommand.Charging => On ? "charging on" : "charging off",
        GlassesCommand.Display => On ? "display on" : "display off",
        GlassesCommand.PowerOff => "poweroff",
        GlassesCommand.Gesture => string.Create(
            CultureInfo.InvariantCulture, $"gesture {Gesture.Type} {Gesture.Operation} {Gesture.X} {Gesture.Y} {Gesture.Movement}"),
        GlassesCommand.Fault => $"fault {Method} {Fault}",
        _ => "clear faults",
    };

    /// <summary>Does it to the glasses.</summary>
    public void ApplyTo(VirtualGlasses glasses)
    {
        ArgumentNullException.ThrowIfNull(glasses);
        switch (What)
        {
            case GlassesCommand.Connect: glasses.SetGlassesConnected(true); break;
            case GlassesCommand.Disconnect: glasses.SetGlassesConnected(false); break;
            case GlassesCommand.Service: glasses.SetServiceRunning(On); break;
            case GlassesCommand.Bluetooth: glasses.SetBluetooth(Link); break;
            case GlassesCommand.Wifi: glasses.SetWifi(Link); break;
            case GlassesCommand.MrAvailable: glasses.SetSpacesAvailable(On); break;
            case GlassesCommand.MrMode: glasses.SwitchSpacesMode(On); break;
            case GlassesCommand.Battery: glasses.SetBatteryLevel(Level); break;
            case GlassesCommand.Charging: glasses.SetCharging(On); break;
            case GlassesCommand.Display: glasses.SetDisplayOn(On); break;
            case GlassesCommand.PowerOff: glasses.PowerOff(); break;
            case GlassesCommand.Gesture: glasses.MakeGesture(Gesture.Type, Gesture.Operation, Gesture.X, Gesture.Y, Gesture.Movement); break;
            case GlassesCommand.Fault: glasses.SetFault(Method, Fault); break;
            case GlassesCommand.ClearFaults: glasses.ClearFaults(); break;
        }
    }
}
