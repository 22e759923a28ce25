namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>How a control of the glasses' strip is coloured: what its state means at a glance.</summary>
internal enum ControlTone
{
    /// <summary>Text only, not clickable.</summary>
    Caption,

    /// <summary>A button that does something once.</summary>
    Action,

    /// <summary>A state that is as it should be (connected, on, available).</summary>
    Good,

    /// <summary>A state that is down or off.</summary>
    Bad,

    /// <summary>A state in between (reconnecting, unknown, a fault set).</summary>
    Warning,
}
