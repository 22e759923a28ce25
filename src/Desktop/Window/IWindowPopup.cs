using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// A panel that opens over the others (a list to choose from): while its place is not empty it takes the
/// mouse there before any region beneath, and it is drawn last.
/// </summary>
internal interface IWindowPopup : IWindowPanel
{
    /// <summary>Where the popup lies for this layout (window pixels); empty while it is closed.</summary>
    PixelRect Place(in WindowLayout layout, Text.TextRenderer text);
}
