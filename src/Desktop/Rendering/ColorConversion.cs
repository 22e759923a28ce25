/*
 * Turns the platform's float colours into Raylib's byte colours, scaling each channel alike.
 */
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace HalvoCompanion.Desktop.Rendering;

internal static class ColorConversion
{
    public static RaylibColor ToRaylib(PlatformColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
