using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// What the window draws over the glasses' view once the cameras have drawn it there; without one the
/// view is shown as it is. Its keys are window keys, read with F1 and F12 whatever region the mouse is over.
/// As a world layer too, it records what it draws, so the view is drawn again when that changes.
/// </summary>
internal interface IGlassesViewComposite
{
    /// <summary>Its lines of the F1 help.</summary>
    IReadOnlyList<HelpEntry> Help { get; }

    void HandleKeys(HostKeys keys);

    /// <summary>Whether <see cref="DrawOver"/> would now draw otherwise than last time; for frames in which the engine does not step.</summary>
    bool HasChanged { get; }

    /// <summary>Draws over the view, which lies in <paramref name="rect"/> of the window's back buffer as the cameras drew it.</summary>
    void DrawOver(PixelRect rect, Text.TextRenderer text);
}
