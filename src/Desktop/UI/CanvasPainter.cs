using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.UI;
using Raylib_cs;
using UiImage = HalvoCompanion.Platform.UI.Image;

namespace HalvoCompanion.Desktop.UI;

/// <summary>
/// Draws one UI graphic into a 2D rectangle whose y grows downwards: the same code serves the phone's
/// screen (window pixels) and world panels (canvas units, with the panel's matrix loaded).
/// </summary>
internal static class CanvasPainter
{
    private const int CornerSegments = 10;

    /// <param name="box">Where the graphic's rectangle lies, y downwards.</param>
    /// <param name="unit">How many of the box's units one canvas unit is (corner radii and font sizes are in canvas units).</param>
    public static void Paint(Graphic graphic, Rectangle box, float unit, TextRenderer text)
    {
        switch (graphic)
        {
            case UiImage image:
                PaintImage(image, box, unit);
                break;
            case TextLabel label:
                PaintLabel(label, box, unit, text);
                break;
        }
    }

    private static void PaintImage(UiImage image, Rectangle box, float unit)
    {
        var colour = image.DisplayColor;
        if (colour.A <= 0f || box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }

        var c = ColorConversion.ToRaylib(colour);
        float radius = image.CornerRadius * unit;
        float shorter = MathF.Min(box.Width, box.Height);
        if (radius <= 0f || shorter <= 0f)
        {
            Raylib.DrawRectangleRec(box, c);
            return;
        }

        // Raylib's roundness is the radius as a fraction of half the shorter side.
        float roundness = MathF.Min(1f, 2f * radius / shorter);
        Raylib.DrawRectangleRounded(box, roundness, CornerSegments, c);
    }

    private static void PaintLabel(TextLabel label, Rectangle box, float unit, TextRenderer text)
    {
        var s = label.Characters;
        var colour = label.DisplayColor;
        if (s.Length == 0 || colour.A <= 0f)
        {
            return;
        }

        float size = label.FontSize * unit;
        var measured = text.Measure(s, size);
        var (h, v) = Split(label.Alignment);
        float x = box.X + ((box.Width - measured.X) * h);
        float y = box.Y + ((box.Height - measured.Y) * v);
        text.Draw(s, new Vector2(x, y), size, ColorConversion.ToRaylib(colour));
    }

    /// <summary>Horizontal and vertical placement as fractions of the free room (0 left/top, 1 right/bottom).</summary>
    private static (float H, float V) Split(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
