namespace HalvoCompanion.Platform.XR;

/// <summary>Whether the glasses are connected to the phone, as the connection monitor reports it.</summary>
public enum GlassConnectionState
{
    Disconnected = 0,
    Connected = 1,
}
