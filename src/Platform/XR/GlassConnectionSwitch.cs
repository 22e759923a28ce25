namespace HalvoCompanion.Platform.XR;

/// <summary>A connection source set by hand: for tests, and for hosts without glasses.</summary>
public sealed class GlassConnectionSwitch(GlassConnectionState initial = GlassConnectionState.Disconnected) : IGlassConnectionSource
{
    private volatile int _state = (int)initial;

    public GlassConnectionState State
    {
        get => (GlassConnectionState)_state;
        set => _state = (int)value;
    }
}
