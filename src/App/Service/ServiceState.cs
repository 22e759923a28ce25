namespace HalvoCompanion.App.Service;

/// <summary>The state of the connection between the app and the glasses' service.</summary>
public enum ServiceState
{
    Connecting = 0,
    Connected = 1,
    Disconnecting = 2,
    Disconnected = 3,
    ConnectionError = 4,
    VersionInconsistent = 5,
}
