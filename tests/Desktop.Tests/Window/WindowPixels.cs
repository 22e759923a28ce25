using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The back buffer read as the window tests compare it: a pixel a value, its alpha left out, as the window shows none.</summary>
internal static class WindowPixels
{
    /// <summary>The back buffer as drawn so far, top row first.</summary>
    public static uint[] Screen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new uint[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                pixels[(y * image.Width) + x] = Pack(Raylib.GetImageColor(image, x, y));
            }
        }

        Raylib.UnloadImage(image);
        return pixels;
    }

    public static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16));
}
