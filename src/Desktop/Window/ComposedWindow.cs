using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The window's picture, kept in a texture of the window's size between frames. A frame draws again
/// only the regions whose content changed, each clipped to its rectangle, and then copies the picture
/// into the window's back buffer. A back buffer's content is undefined after a swap; where the driver
/// keeps it all the same (<see cref="BackBufferMark"/>), only what the back buffer lacks is copied: the
/// regions drawn again, and what lay over the picture in the last frame. On a software rasteriser an
/// unchanged frame then costs next to nothing instead of shading every region, and a turning one only
/// its view.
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

    // More places than a frame lays over the picture (the regions, the view, the popup); past them, all of it.
    private const int MaxLacking = 8;

    private readonly BackBufferMark _mark = new();
    private readonly PixelRect[] _lacking = new PixelRect[MaxLacking];
    private int _lackingCount;
    private bool _lacksAll = true;
    private bool _kept;
    private PixelRect _taken;

    // A part of the back buffer that belongs in the picture, copied at the next frame's start if the buffer is still this one.
    private PixelRect _later;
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
        _later = default;
        _target = Raylib.LoadRenderTexture(width, height);
        _lacksAll = true;
        return true;
    }

    /// <summary>
    /// At the frame's start, before anything is drawn into the back buffer: whether it kept the last frame,
    /// and so the part <see cref="TakeFromWindowLater"/> left to take. False when that part is lost with the
    /// buffer (a resize, a flip): the picture lacks it, and whatever it showed must be drawn again.
    /// </summary>
    public bool BeginFrame()
    {
        _kept = _mark.Kept();
        var later = _later;
        _later = default;
        if (later.IsEmpty)
        {
            return true;
        }

        if (_kept)
        {
            FramebufferBlit.FromWindow(_target, later.X, later.Y, later.Width, later.Height);
        }

        return _kept;
    }

    /// <summary>After the frame's last drawing, before the swap.</summary>
    public void EndFrame() => _mark.Mark();

    /// <summary>The back buffer holds something else than the picture at <paramref name="rect"/> until the next copy.</summary>
    public void DrawnOver(PixelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        if (_lackingCount == MaxLacking)
        {
            _lacksAll = true;
            return;
        }

        _lacking[_lackingCount++] = rect;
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

    /// <summary>Binds the picture for drawing anywhere in it that follows, unless it is already bound.</summary>
    public void Bind()
    {
        _lacksAll = true;
        BindPicture();
    }

    private void BindPicture()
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
        BindPicture();
        DrawnOver(rect);
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
        Raylib.ClearBackground(background);
    }

    public static void EndRegion() => Raylib.EndScissorMode();

    /// <summary>Copies the picture into the window's back buffer; what is drawn after it lies over the picture for this frame only.</summary>
    public void Present()
    {
        if (Whole())
        {
            FramebufferBlit.ToWindow(_target);
        }
        else
        {
            CopyLacking(default);
        }

        Copied(default);
    }

    /// <summary>Keeps what the back buffer holds at <paramref name="rect"/> as that part of the picture.</summary>
    public void TakeFromWindow(PixelRect rect)
    {
        FramebufferBlit.FromWindow(_target, rect.X, rect.Y, rect.Width, rect.Height);
        _taken = rect;
    }

    /// <summary>
    /// As <see cref="TakeFromWindow"/>, but copied at the next frame's start: copied now, the rasteriser must
    /// first finish all of this frame's drawing, a wait the swap makes anyway. Only for a part nothing is drawn
    /// over before the swap, and not the window's first pixel, where the mark goes.
    /// </summary>
    public void TakeFromWindowLater(PixelRect rect)
    {
        if (rect.X == 0 && rect.Y == 0)
        {
            TakeFromWindow(rect);
            return;
        }

        _later = rect;
        _taken = rect;
    }

    /// <summary>
    /// Copies the picture but for <paramref name="hole"/>, where the back buffer already holds this frame's
    /// drawing: as quads of the picture's own pixels, unblended. A software rasteriser waits for all
    /// drawing so far before each framebuffer blit, so four blits around the hole would cost four waits.
    /// </summary>
    public void Present(PixelRect hole)
    {
        if (Whole())
        {
            BeginCopy();
            CopyAround(new PixelRect(0, 0, _target.Texture.Width, _target.Texture.Height), hole);
            EndCopy();
        }
        else
        {
            CopyLacking(hole);
        }

        Copied(hole);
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

    // Everything when the back buffer holds nothing known: a fresh frame's, or a second copy in one frame.
    private bool Whole() => !_kept || _lacksAll;

    // The hole holds this frame's own drawing, which the picture lacks unless it was taken from there.
    private void Copied(PixelRect hole)
    {
        _lackingCount = 0;
        _lacksAll = false;
        _kept = false;
        if (hole != _taken)
        {
            DrawnOver(hole);
        }

        _taken = default;
    }

    private void CopyLacking(PixelRect hole)
    {
        if (_lackingCount == 0)
        {
            return;
        }

        BeginCopy();
        for (int i = 0; i < _lackingCount; i++)
        {
            CopyAround(_lacking[i], hole);
        }

        EndCopy();
    }

    private void BeginCopy()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_copy.Id == 0)
        {
            _copy = Raylib.LoadShaderFromMemory(null, CopySource);
        }

        Raylib.BeginShaderMode(_copy);
    }

    private static void EndCopy()
    {
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    // The part of rect outside hole, as up to four bands: above, below, left and right of it.
    private void CopyAround(PixelRect rect, PixelRect hole)
    {
        int width = _target.Texture.Width;
        int height = _target.Texture.Height;
        int x0 = Math.Clamp(rect.X, 0, width);
        int x1 = Math.Clamp(rect.Right, x0, width);
        int y0 = Math.Clamp(rect.Y, 0, height);
        int y1 = Math.Clamp(rect.Bottom, y0, height);
        int left = Math.Clamp(hole.X, x0, x1);
        int right = Math.Clamp(hole.Right, left, x1);
        int top = Math.Clamp(hole.Y, y0, y1);
        int bottom = Math.Clamp(hole.Bottom, top, y1);
        if (left == right || top == bottom)
        {
            Copy(x0, y0, x1 - x0, y1 - y0);
            return;
        }

        Copy(x0, y0, x1 - x0, top - y0);
        Copy(x0, bottom, x1 - x0, y1 - bottom);
        Copy(x0, top, left - x0, bottom - top);
        Copy(right, top, x1 - right, bottom - top);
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
