using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// One pointer: a finger on the screen or a ray in the world. The pointer event system keeps one of
/// these per pointer and updates it in place, so a handler that holds on to it reads the pointer's
/// latest position later.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Which pointer; the desktop's mouse is finger 0.</summary>
    public int PointerId { get; set; }

    /// <summary>
    /// A finger's position in screen pixels, origin at the screen's lower-left corner, +y up; for a ray,
    /// where it meets the plane of the canvas it points at (or pressed), in canvas units from its pivot.
    /// </summary>
    public Vector2 Position { get; set; }

    /// <summary>The ray of a world pointer; null for a finger on the screen.</summary>
    public PointerRay? Ray { get; set; }

    /// <summary>For a ray: the canvas on whose plane <see cref="Position"/> is measured.</summary>
    public Canvas? RayCanvas { get; set; }

    /// <summary>
    /// The pointer's point in a rectangle's local units from its pivot: through the screen for a finger,
    /// where the ray meets the rectangle's plane for a ray. False when it cannot be found (edge-on).
    /// </summary>
    public bool TryGetLocalPoint(RectTransform rect, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (Ray is { } ray)
        {
            return WorldRaycaster.PointOnPlane(ray, rect, out _, out localPoint);
        }

        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, Position, out localPoint);
    }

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
