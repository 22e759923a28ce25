using System.Numerics;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Controller;

/// <summary>The touchpad rectangle's reading of a finger, shared by both touchpad handlers.</summary>
internal static class TouchpadArea
{
    /// <summary>
    /// The screen point relative to the rectangle's pivot over half its width and height: −1..1 across a
    /// centred rectangle, +y up, not clamped; (0, 0) when the point cannot be taken into the rectangle.
    /// </summary>
    public static Vector2 NormalizedPosition(RectTransform rect, Vector2 screenPosition)
    {
        var size = rect.Rect.Size;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, out var local))
        {
            return new Vector2(local.X / (size.X * 0.5f), local.Y / (size.Y * 0.5f));
        }

        return Vector2.Zero;
    }
}
