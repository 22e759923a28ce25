namespace HalvoCompanion.App.Service;

/// <summary>The state of one of the glasses' links (Bluetooth, Wi-Fi). Unlike <see cref="ServiceState"/>, connected is 0.</summary>
public enum ConnectionStatus
{
    Connected = 0,
    Disconnected = 1,
    Unknown = 2,
}
