using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// Shows whether the head keys reach the glasses' view: an outline while the view has the keys' focus,
/// and a line in the bottom-left corner that says why the keys work now, or what makes them work.
/// </summary>
internal static class KeyFocus
{
    private const float TextSize = 13f;
    private static readonly Color Outline = new(90, 160, 255, 255);
    private static readonly Color Active = new(150, 200, 255, 255);
    private static readonly Color Idle = new(140, 144, 155, 255);

    public static string Line(bool focused, bool pointedAt) =>
        focused ? "Head keys on: the view has the keys (W A S D Q E R)"
        : pointedAt ? "Head keys on: the mouse is over the view (W A S D Q E R)"
        : "Head keys off: point at the view or click it";

    /// <summary>The strip along the bottom of the view that the line takes; other labels of the view stay above it.</summary>
    public static PixelRect Band(PixelRect view)
    {
        int height = (int)TextRenderer.LineHeight(TextSize) + 8;
        return new PixelRect(view.X, view.Bottom - height, view.Width, height);
    }

    public static void Draw(PixelRect rect, TextRenderer text, bool focused, bool pointedAt)
    {
        if (focused)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), 2f, Outline);
        }

        string line = Line(focused, pointedAt);
        var size = text.Measure(line, TextSize);
        text.Draw(line, new Vector2(rect.X + 12, rect.Bottom - size.Y - 8), TextSize, focused || pointedAt ? Active : Idle);
    }
}
