using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// One finger on the screen. The pointer event system keeps one of these per finger and updates it in
/// place, so a handler that holds on to it reads the finger's latest position later.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Which finger; the desktop's mouse is finger 0.</summary>
    public int PointerId { get; set; }

    /// <summary>The finger's position in screen pixels, origin at the screen's lower-left corner, +y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this finger, in screen pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool IsDragging { get; set; }

    /// <summary>The object that received pointer down; it also receives pointer up.</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? DragTarget { get; set; }

    /// <summary>The object under the finger at the latest event.</summary>
    public SceneObject? CurrentTarget { get; set; }

    /// <summary>False once a drag has taken the press away from a pressed object that does not drag.</summary>
    public bool IsEligibleForClick { get; set; }
}
