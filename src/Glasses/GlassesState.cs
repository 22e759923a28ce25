namespace HalvoCompanion.Glasses;

/// <summary>What the virtual glasses are doing, copied out in one piece for displays.</summary>
public readonly record struct GlassesState(
    bool GlassesConnected,
    LinkStatus Bluetooth,
    LinkStatus Wifi,
    bool SpacesAvailable,
    bool SpacesModeOn,
    int BatteryLevel,
    bool Charging,
    bool DisplayOn,
    bool ServiceRunning,
    int MonitoringClients,
    ServiceConnectionState? ServiceState,
    bool ReconnectPending);
