using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>Screen points against UI rectangles on the screen.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point (pixels, origin lower-left, +y up), in
    /// the rectangle's local units relative to its pivot, +y up. Needs no camera: it works for
    /// rectangles on a screen-space canvas, and fails (false, point zero) for one that is not on such a
    /// canvas, while the screen has no size, or when the rectangle is turned edge-on to the screen.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        var canvas = Graphic.RootCanvasOf(rect.SceneObject);
        if (canvas is null || !canvas.ScreenToCanvasPoint(screenPoint, out var canvasPoint))
        {
            return false;
        }

        // The screen looks straight along the canvas's z axis; find where that line meets the rectangle's plane.
        var canvasTransform = canvas.Transform;
        var origin = canvasTransform.TransformPoint(new Vector3(canvasPoint, 0f));
        var direction = canvasTransform.TransformDirection(Vector3.UnitZ);
        var target = rect.Transform;
        var normal = target.TransformDirection(Vector3.UnitZ);
        float facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        float along = Vector3.Dot(target.Position - origin, normal) / facing;
        var local = target.InverseTransformPoint(origin + (direction * along));
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
        {
            return false;
        }

        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle (its edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
