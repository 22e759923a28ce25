using System.Globalization;
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// The head's position and heading in a corner of the glasses' view, as desktop XR simulators show it,
/// so that users can place things. The line is written again, into a buffer of its own, only when the
/// shown values change: a turning head allocates nothing for it.
/// </summary>
internal sealed class HeadReadout
{
    private const float TextSize = 14f;
    private static readonly Color Shade = new(16, 17, 21, 255);
    private static readonly Color Ink = new(205, 208, 214, 255);

    private readonly char[] _line = new char[128];
    private (int X, int Y, int Z, int Yaw, int Pitch) _shown = (int.MinValue, 0, 0, 0, 0);
    private int _length;

    /// <summary>What the line shows for a head at <paramref name="position"/> with its heading and pitch: equal keys, equal lines.</summary>
    public static (int X, int Y, int Z, int Yaw, int Pitch) Shown(Vector3 position, float yaw, float pitch) =>
        // Centimetres and whole degrees: finer changes would remake the line without showing anything new.
        ((int)MathF.Round(position.X * 100f), (int)MathF.Round(position.Y * 100f), (int)MathF.Round(position.Z * 100f),
            (int)MathF.Round(yaw) % 360, (int)MathF.Round(pitch));

    /// <summary>The line for a head at <paramref name="position"/> (metres from the start pose) with its heading and pitch in degrees; valid until the next call.</summary>
    public ReadOnlySpan<char> Text(Vector3 position, float yaw, float pitch)
    {
        var shown = Shown(position, yaw, pitch);
        if (shown != _shown)
        {
            _shown = shown;
            _line.AsSpan().TryWrite(
                CultureInfo.InvariantCulture,
                $"Head  x {shown.X / 100f:0.00}  y {shown.Y / 100f:0.00}  z {shown.Z / 100f:0.00} m   heading {shown.Yaw}°  pitch {-shown.Pitch}°",
                out _length);
        }

        return _line.AsSpan(0, _length);
    }

    public void Draw(PixelRect rect, TextRenderer text, HeadController head)
    {
        var line = Text(head.Position, head.Yaw, head.Pitch);
        var size = text.Measure(line, TextSize);
        Raylib.DrawRectangle(rect.X + 6, rect.Y + 6, (int)size.X + 12, (int)size.Y + 8, Shade);
        text.Draw(line, new Vector2(rect.X + 12, rect.Y + 10), TextSize, Ink);
    }
}
