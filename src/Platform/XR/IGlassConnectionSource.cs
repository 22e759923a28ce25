namespace HalvoCompanion.Platform.XR;

/// <summary>
/// Where the connection monitor reads the glasses' connection from. On the desktop the host sets one
/// that follows the virtual glasses; reading it must be cheap and free of side effects, from any thread.
/// </summary>
public interface IGlassConnectionSource
{
    GlassConnectionState State { get; }
}
