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
    // Pixel for pixel: the picture's rows run bottom-up as the window's do, so a fragment's own place is its texel.
    private const string CopySource = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    private RenderTexture2D _target;
    private Shader _copy;
    private bool _open;
    private bool _bound;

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
    public void Begin()
    {
        Open();
        Bind();
    }

    /// <summary>
    /// As <see cref="Begin"/>, but the picture is bound only once <see cref="Bind"/> or <see cref="BeginRegion"/>
    /// asks for it, so a frame that changes none of it binds nothing: on a software rasteriser every switch
    /// of the bound framebuffer ends the window's batch of work, and the next batch loads all its pixels
    /// back and stores them again.
    /// </summary>
    public void Open() => _open = true;

    /// <summary>Binds the picture for the drawing that follows, unless it is already bound.</summary>
    public void Bind()
    {
        if (_open && !_bound)
        {
            Raylib.BeginTextureMode(_target);
            _bound = true;
        }
    }

    public void End()
    {
        if (_bound)
        {
            Raylib.EndTextureMode();
        }

        _open = false;
        _bound = false;
    }

    /// <summary>Draws one region again: clipped to <paramref name="rect"/>, which is first cleared to <paramref name="background"/>.</summary>
    public void BeginRegion(PixelRect rect, Color background)
    {
        Bind();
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
        if (_copy.Id == 0)
        {
            _copy = Raylib.LoadShaderFromMemory(null, CopySource);
        }

        Raylib.BeginShaderMode(_copy);
        Copy(0, 0, width, top);
        Copy(0, bottom, width, height - bottom);
        Copy(0, top, left, bottom - top);
        Copy(right, top, width - right, bottom - top);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        if (_copy.Id != 0)
        {
            Raylib.UnloadShader(_copy);
            _copy = default;
        }
    }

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
