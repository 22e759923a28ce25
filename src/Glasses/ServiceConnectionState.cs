namespace HalvoCompanion.Glasses;

/// <summary>The state of one library object's connection to the glasses' service, with the library's codes.</summary>
public enum ServiceConnectionState
{
    Connecting = 0,
    Connected = 1,
    Disconnecting = 2,
    Disconnected = 3,
    ConnectionError = 4,
    VersionInconsistent = 5,
}
