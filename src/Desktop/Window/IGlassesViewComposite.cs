using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// How the glasses' view reaches the window once the cameras have drawn it; without one the view is
/// drawn as it is. Its keys are window keys, read with F1 and F12 whatever region the mouse is over.
/// </summary>
internal interface IGlassesViewComposite
{
    /// <summary>Its lines of the F1 help.</summary>
    IReadOnlyList<HelpEntry> Help { get; }

    void HandleKeys(HostKeys keys);

    /// <summary>Whether <see cref="Draw"/> would now draw otherwise than last time from the same view texture; asked once a frame.</summary>
    bool HasChanged { get; }

    /// <summary>
    /// Whether <see cref="Draw"/> needs the view as a texture in the coming frame; when it does not, it would
    /// draw the view as it is, so a changed view may be drawn straight into the window instead. Asked before the frame.
    /// </summary>
    bool NeedsViewTexture { get; }

    /// <summary>Draws the view (a render texture, so flipped) into <paramref name="rect"/> of the window.</summary>
    void Draw(Texture2D view, PixelRect rect, Text.TextRenderer text);
}
