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

    public void Dispose() => Release();

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
