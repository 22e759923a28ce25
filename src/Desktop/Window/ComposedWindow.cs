using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The window's picture, kept in a texture of the window's size between frames. A frame draws again
/// only the regions whose content changed, each clipped to its rectangle, and then copies the whole
/// picture into the window's back buffer, whose content is undefined after every buffer swap. On a
/// software rasteriser an unchanged frame then costs one memory copy instead of shading every region.
/// </summary>
internal sealed class ComposedWindow : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>Matches the picture to the window's size; true when it was made anew, so every region must be drawn.</summary>
    public bool Fit(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return false;
        }

        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        return true;
    }

    /// <summary>Drawing from here to <see cref="End"/> goes into the picture, in window coordinates.</summary>
    public void Begin() => Raylib.BeginTextureMode(_target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>Draws one region again: clipped to <paramref name="rect"/>, which is first cleared to <paramref name="background"/>.</summary>
    public static void BeginRegion(PixelRect rect, Color background)
    {
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
        Raylib.ClearBackground(background);
    }

    public static void EndRegion() => Raylib.EndScissorMode();

    /// <summary>Copies the picture into the window's back buffer; what is drawn after it lies over the picture for this frame only.</summary>
    public void Present() => FramebufferBlit.ToWindow(_target);

    /// <summary>Keeps what the back buffer holds at <paramref name="rect"/> as that part of the picture.</summary>
    public void TakeFromWindow(PixelRect rect) => FramebufferBlit.FromWindow(_target, rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>
    /// Copies the picture but for <paramref name="hole"/>, where the back buffer already holds this frame's
    /// drawing: the bands around it as quads of the picture's own pixels, unblended. A software rasteriser
    /// waits for all drawing so far before each framebuffer blit, so four blits would cost four waits.
    /// </summary>
    public void Present(PixelRect hole)
    {
        int width = _target.Texture.Width;
        int height = _target.Texture.Height;
        int left = Math.Clamp(hole.X, 0, width);
        int right = Math.Clamp(hole.Right, left, width);
        int top = Math.Clamp(hole.Y, 0, height);
        int bottom = Math.Clamp(hole.Bottom, top, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Copy(0, 0, width, top);
        Copy(0, bottom, width, height - bottom);
        Copy(0, top, left, bottom - top);
        Copy(right, top, width - right, bottom - top);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    // Texel for pixel: the picture's rows run bottom-up, as every render texture's.
    private void Copy(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0)
        {
            var texture = _target.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(x, texture.Height - y - height, width, -height), new Rectangle(x, y, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
        }
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
