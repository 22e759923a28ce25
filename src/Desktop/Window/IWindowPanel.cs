using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// A piece of the window that fills one region: the phone's screen, the virtual glasses' strip, or
/// controls on the glasses' view. Each frame the host first calls <see cref="HandleInput"/> (before
/// the engine runs the frame, so what it posts reaches this frame's input and UI steps), then
/// <see cref="Draw"/> after the frame, clipped to the region. Both run on the main thread.
/// </summary>
internal interface IWindowPanel
{
    /// <summary>The panel's lines of the F1 help: every key and mouse control it reacts to.</summary>
    IReadOnlyList<HelpEntry> Help { get; }

    void HandleInput(in PanelInput input);

    /// <summary>Draws in 2D into <paramref name="rect"/> (window pixels); drawing outside it is clipped.</summary>
    void Draw(PixelRect rect, Text.TextRenderer text);
}
