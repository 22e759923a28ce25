using System.Runtime.InteropServices;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Copies a render texture's framebuffer to the window's. The binding of the window library exposes its
/// blit without parameters, so the native entry is declared here with the nine it takes. A copy of the
/// same size is the driver's cheapest way to fill the window: a software rasteriser does it as a memory
/// copy rather than shading a textured quad.
/// </summary>
internal static partial class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the whole of <paramref name="source"/> to the window's back buffer at its origin, pixel for pixel.</summary>
    public static void ToWindow(RenderTexture2D source)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int width = source.Texture.Width;
        int height = source.Texture.Height;
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Copies <paramref name="rect"/> (top-left origin) of the window's back buffer into the same place of <paramref name="target"/>, which is as large as the window.</summary>
    public static void FromWindow(RenderTexture2D target, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        int glY = target.Texture.Height - y - height;
        BlitFramebuffer(x, glY, x + width, glY + height, x, glY, x + width, glY + height, ColorBufferBit);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    // The library calls the far corner's coordinates width and height, and hands them on as a corner.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
