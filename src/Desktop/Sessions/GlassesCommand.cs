namespace HalvoCompanion.Desktop.Sessions;

/// <summary>What a session can do to the virtual glasses: the strip's actions and its faults.</summary>
internal enum GlassesCommand
{
    Connect,
    Disconnect,
    Service,
    Bluetooth,
    Wifi,
    MrAvailable,
    MrMode,
    Battery,
    Charging,
    Display,
    PowerOff,
    Gesture,
    Fault,
    ClearFaults,
}
