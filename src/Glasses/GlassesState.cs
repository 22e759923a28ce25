namespace HalvoCompanion.Glasses;

/// <summary>What the virtual glasses are doing, copied out in one piece for displays.</summary>
/// <param name="ServiceState">What the service last told the first monitoring library object; null when none monitors.</param>
/// <param name="WearingMicMode">Microphone modes and mix in the library's codes, as last switched.</param>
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
    bool ReconnectPending,
    int WearingMicMode,
    int FrontMicMode,
    int MixMode);
