using System.Numerics;
using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The mouse as one panel sees it this frame. A button pressed inside a panel captures the mouse for
/// it until every button is up, so a drag that leaves the rectangle still reaches the panel that began it;
/// meanwhile other panels see no buttons and are not hovered.
/// </summary>
internal readonly record struct PanelInput
{
    /// <summary>The panel's rectangle in window pixels.</summary>
    public PixelRect Rect { get; init; }

    /// <summary>The mouse relative to the rectangle's top-left corner, in pixels (may lie outside it while captured).</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>The mouse's movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; init; }

    /// <summary>The mouse is over the rectangle (and no other panel holds the capture).</summary>
    public bool IsHovered { get; init; }

    /// <summary>This panel holds the mouse capture: a button went down over it and is still held.</summary>
    public bool HasCapture { get; init; }

    /// <summary>The left button this frame while the panel holds the capture (up otherwise); presses and releases in order, clicks shorter than a frame included.</summary>
    public MouseButtonFrame Left { get; init; }

    /// <summary>The right button, as <see cref="Left"/>.</summary>
    public MouseButtonFrame Right { get; init; }

    /// <summary>Wheel movement this frame while hovered; positive away from the user.</summary>
    public float Wheel { get; init; }

    /// <summary>Keyboard input belongs to this panel (the last one clicked; the glasses' view at start).</summary>
    public bool HasKeyboard { get; init; }

    /// <summary>This frame's keys when the panel has the keyboard's focus or the mouse is over it; none otherwise.</summary>
    public HostKeys Keys
    {
        get => _keys ?? HostKeys.None;
        init => _keys = value;
    }

    private readonly HostKeys? _keys;
}
