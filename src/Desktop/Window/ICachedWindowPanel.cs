namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// A panel whose picture changes now and then rather than every frame: the host keeps it in a texture of
/// its region's size, draws it again only when <see cref="HasChanged"/> says so or the region's size
/// changed, and puts the texture on the window every frame. A software rasteriser spends most of the
/// frame filling text and rounded boxes, so an unchanged panel should cost one copy.
/// </summary>
internal interface ICachedWindowPanel : IWindowPanel
{
    /// <summary>Whether what it would draw now differs from what its last <see cref="IWindowPanel.Draw"/> drew; asked once a frame, on the main thread.</summary>
    bool HasChanged { get; }
}
