using System.Globalization;
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// The head's position and heading in a corner of the glasses' view, as desktop XR simulators show it,
/// so that users can place things. The text is made again only when the shown values change.
/// </summary>
internal sealed class HeadReadout
{
    private const float TextSize = 14f;
    private static readonly Color Shade = new(16, 17, 21, 255);
    private static readonly Color Ink = new(205, 208, 214, 255);

    private (int X, int Y, int Z, int Yaw, int Pitch) _shown = (int.MinValue, 0, 0, 0, 0);
    private string _text = "";

    /// <summary>The line for a head at <paramref name="position"/> (metres from the start pose) with its heading and pitch in degrees.</summary>
    public string Text(Vector3 position, float yaw, float pitch)
    {
        // Centimetres and whole degrees: finer changes would remake the text without showing anything new.
        var shown = ((int)MathF.Round(position.X * 100f), (int)MathF.Round(position.Y * 100f), (int)MathF.Round(position.Z * 100f),
            (int)MathF.Round(yaw) % 360, (int)MathF.Round(pitch));
        if (shown != _shown)
        {
            _shown = shown;
            _text = string.Format(
                CultureInfo.InvariantCulture,
                "Head  x {0:0.00}  y {1:0.00}  z {2:0.00} m   heading {3}°  pitch {4}°",
                shown.Item1 / 100f, shown.Item2 / 100f, shown.Item3 / 100f, shown.Item4, -shown.Item5);
        }

        return _text;
    }

    public void Draw(PixelRect rect, TextRenderer text, HeadController head)
    {
        string line = Text(head.Position, head.Yaw, head.Pitch);
        var size = text.Measure(line, TextSize);
        Raylib.DrawRectangle(rect.X + 6, rect.Y + 6, (int)size.X + 12, (int)size.Y + 8, Shade);
        text.Draw(line, new Vector2(rect.X + 12, rect.Y + 10), TextSize, Ink);
    }
}
