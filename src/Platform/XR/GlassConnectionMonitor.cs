using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR;

/// <summary>
/// The glasses connection monitor: one per app, placed in the scene. It reports the connection state of
/// the source that the host gave the XR platform; without a source the glasses count as disconnected.
/// </summary>
public sealed class GlassConnectionMonitor : Component
{
    /// <summary>The monitor of the engine's loaded scenes, or null when they hold none.</summary>
    public static GlassConnectionMonitor? InstanceOf(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindFirst<GlassConnectionMonitor>();
    }

    /// <summary>The current state: one read of the source, no side effect, any thread.</summary>
    public GlassConnectionState ConnectionState =>
        XRPlatform.Of(Engine).GlassConnection?.State ?? GlassConnectionState.Disconnected;
}
