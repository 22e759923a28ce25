using System.Globalization;
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// The HUD's texts. Numbers are written with a decimal point whatever the machine's culture, so a
/// phone set to a decimal comma shows the same HUD.
/// </summary>
public static class HudText
{
    /// <summary>2^−20: bytes to mebibytes.</summary>
    public const float BytesToMegabytes = 9.5367431640625e-7f;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string FrameRate(float framesPerSecond) => string.Format(Invariant, "{0:0.0}", framesPerSecond);

    public static string Milliseconds(float milliseconds) => string.Format(Invariant, "{0:0.0}ms", milliseconds);

    /// <summary>Bytes as mebibytes, the product taken in 32-bit floats.</summary>
    public static string Megabytes(long bytes) => string.Format(Invariant, "{0:0.0}MB", (float)bytes * BytesToMegabytes);

    public static string Battery(int percent) => string.Format(Invariant, "{0}%", percent);

    /// <summary>Coordinates and movement of a gesture: three integers, commas, no blanks.</summary>
    public static string Coordinates(GlassTouchGestureStatus status) =>
        string.Format(Invariant, "{0},{1},{2}", status.XCoordinate, status.YCoordinate, status.Movement);
}
