namespace HalvoCompanion.Desktop.Window;

/// <summary>Keys the window reads whatever region has the mouse or the keys' focus, as it reads F1 and F12.</summary>
internal interface IWindowKeys
{
    /// <summary>Its lines of the F1 help, shown with the window's own keys.</summary>
    IReadOnlyList<HelpEntry> Help { get; }

    /// <summary>Called once a frame before the panels' input, on the main thread.</summary>
    void HandleKeys(HostKeys keys);
}
