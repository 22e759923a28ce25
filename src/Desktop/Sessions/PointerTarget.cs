using System.Numerics;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Where the finger is: a point of a named UI element in the element's own normalised coordinates
/// (0 0 its lower-left corner, 1 1 its upper-right), which holds whatever the screen's size; or, with
/// no element, screen pixels from the lower-left corner, +y up.
/// </summary>
internal readonly record struct PointerTarget(string? Element, Vector2 Point)
{
    public static PointerTarget OnElement(string element, float u, float v) => new(element, new Vector2(u, v));

    public static PointerTarget AtPixels(float x, float y) => new(null, new Vector2(x, y));

    public override string ToString() =>
        (Element is null ? "" : SessionText.ElementName(Element) + " ") + SessionText.Number(Point.X) + " " + SessionText.Number(Point.Y);
}
