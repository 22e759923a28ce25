using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Web;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// What one web panel shows, drawn into a texture of the page's own size: the page's latest picture,
/// with a line at the bottom while a page loads (saying so when the network is slow), or an error page naming the address and the reason. It
/// is drawn again only when the picture or the view's state changed, so a still page costs a quad a frame.
/// </summary>
internal sealed class WebPanelSurface : IDisposable
{
    /// <summary>Lines are a fourteenth of the panel's height (at least 22 pixels), so they read at the size panels are seen at.</summary>
    public static float LineSizeFor(int height) => MathF.Max(22f, MathF.Round(height / 14f));

    internal const string IdleLine = "No page loaded";
    internal const string ErrorHeadingLine = "This page cannot be shown";

    private static readonly Color PanelBackground = new(40, 40, 44, 255);
    private static readonly Color LineBackground = new(20, 20, 24, 230);
    private static readonly Color LineText = new(245, 245, 247, 255);
    private static readonly Color ErrorBackground = new(246, 246, 248, 255);
    private static readonly Color ErrorHeading = new(180, 30, 30, 255);
    private static readonly Color ErrorText = new(40, 40, 44, 255);

    private readonly List<string> _wrapped = [];

    // The bytes of the picture last uploaded, to tell a new picture from the same one again.
    private byte[] _uploaded = [];
    private int _uploadedLength;
    private RenderTexture2D _target;
    private Texture2D _picture;
    private bool _hasTarget;
    private bool _hasPicture;
    private WebView? _view;
    private WebLoadState _state;
    private string _address = "";
    private WebLoadError? _error;
    private WebNetwork _network;

    public Texture2D Texture => _target.Texture;

    public bool IsReady => _hasTarget;

    /// <summary>Goes up each time the texture is drawn again: a new picture, the loading line, the error page, a new size.</summary>
    public int Version { get; private set; }

    /// <summary>Brings the texture up to date with <paramref name="view"/>; allocates nothing while nothing changed.</summary>
    public void Update(WebView? view, WebNetwork network, TextRenderer text)
    {
        if (!ReferenceEquals(view, _view))
        {
            _view = view;
            UnloadPicture();
            // Drawn afresh for the new view, whatever its state.
            _state = (WebLoadState)(-1);
        }

        int width = view?.Width ?? 320;
        int height = view?.Height ?? 200;
        bool changed = EnsureTarget(width, height);
        // A page drawn again every second mostly looks the same: only a picture that differs is uploaded.
        if (view is not null && view.TryTakeNewerPicture() && view.Picture is { } picture && !IsUploaded(picture))
        {
            Upload(picture);
            changed = true;
        }

        var state = view?.State ?? WebLoadState.Idle;
        var address = view?.Address ?? "";
        var error = view?.Error;
        if (state != _state || !ReferenceEquals(address, _address) || !ReferenceEquals(error, _error) || network != _network)
        {
            _state = state;
            _address = address;
            _error = error;
            _network = network;
            changed = true;
        }

        if (changed)
        {
            Draw(width, height, text);
        }
    }

    public void Dispose()
    {
        UnloadPicture();
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }

    /// <summary>The loading line's text for <paramref name="address"/>; on the slow network the reason comes first, so a long address cannot cut it off.</summary>
    internal static string LoadingLine(string address, WebNetwork network = WebNetwork.Online) => network == WebNetwork.Slow
        ? $"Slow network ({WebNetworkConditions.SlowLatency.TotalMilliseconds:0} ms, {WebNetworkConditions.SlowKilobitsPerSecond} kbit/s): loading {address} …"
        : $"Loading {address} …";

    private bool EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return false;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        // Filtered through mipmaps made after each drawing: a page is mostly seen smaller than its pixels.
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
        return true;
    }

    private bool IsUploaded(WebPicture picture) =>
        _hasPicture && _picture.Width == picture.Width && _picture.Height == picture.Height
        && picture.Pixels.AsSpan(0, picture.Width * picture.Height * 4).SequenceEqual(_uploaded.AsSpan(0, _uploadedLength));

    private unsafe void Upload(WebPicture picture)
    {
        if (_hasPicture && (_picture.Width != picture.Width || _picture.Height != picture.Height))
        {
            UnloadPicture();
        }

        if (!_hasPicture)
        {
            var blank = Raylib.GenImageColor(picture.Width, picture.Height, PanelBackground);
            _picture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_picture, TextureFilter.Bilinear);
            _hasPicture = true;
        }

        fixed (byte* pixels = picture.Pixels)
        {
            Raylib.UpdateTexture(_picture, pixels);
        }

        _uploadedLength = picture.Width * picture.Height * 4;
        if (_uploaded.Length < _uploadedLength)
        {
            _uploaded = new byte[_uploadedLength];
        }

        picture.Pixels.AsSpan(0, _uploadedLength).CopyTo(_uploaded);
    }

    private void UnloadPicture()
    {
        if (_hasPicture)
        {
            Raylib.UnloadTexture(_picture);
            _hasPicture = false;
        }
    }

    private void Draw(int width, int height, TextRenderer text)
    {
        Version++;
        float lineSize = LineSizeFor(height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(PanelBackground);
        // Colour blends as usual, alpha stays one: the panel is opaque, so nothing behind it shows
        // through the edges of its text or a see-through page.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (_state == WebLoadState.Failed && _error is { } error)
        {
            DrawErrorPage(error, width, height, lineSize, text);
        }
        else
        {
            if (_hasPicture)
            {
                Raylib.DrawTexture(_picture, 0, 0, Color.White);
            }

            if (_state == WebLoadState.Idle)
            {
                var size = text.Measure(IdleLine, lineSize);
                text.Draw(IdleLine, new Vector2(MathF.Round((width - size.X) / 2f), MathF.Round((height - size.Y) / 2f)), lineSize, LineText);
            }
            else if (_state == WebLoadState.Loading || (_state == WebLoadState.Loaded && !_hasPicture))
            {
                float line = TextRenderer.LineHeight(lineSize) + 12f;
                Raylib.DrawRectangleRec(new Rectangle(0f, height - line, width, line), LineBackground);
                text.Draw(Fit(LoadingLine(_address, _network), width - 24f, lineSize, text), new Vector2(12f, height - line + 6f), lineSize, LineText);
            }
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MipmapSampling.Regenerate(ref _target.Texture);
    }

    private void DrawErrorPage(WebLoadError error, int width, int height, float lineSize, TextRenderer text)
    {
        float headingSize = MathF.Round(lineSize * 1.35f);
        Raylib.DrawRectangle(0, 0, width, height, ErrorBackground);
        float margin = MathF.Max(16f, width * 0.05f);
        float y = margin;
        text.Draw(ErrorHeadingLine, new Vector2(margin, y), headingSize, ErrorHeading);
        y += TextRenderer.LineHeight(headingSize) * 1.4f;
        foreach (var paragraph in new[] { error.Address, error.Reason })
        {
            Wrap(paragraph, width - (2f * margin), lineSize, text, _wrapped);
            foreach (var line in _wrapped)
            {
                if (y > height - TextRenderer.LineHeight(lineSize))
                {
                    return;
                }

                text.Draw(line, new Vector2(margin, y), lineSize, ErrorText);
                y += TextRenderer.LineHeight(lineSize);
            }

            y += TextRenderer.LineHeight(lineSize) * 0.6f;
        }
    }

    /// <summary>Cuts <paramref name="s"/> to <paramref name="width"/> pixels, ending it with an ellipsis when it was longer.</summary>
    private static string Fit(string s, float width, float size, TextRenderer text)
    {
        if (text.Measure(s, size).X <= width)
        {
            return s;
        }

        int keep = s.Length;
        while (keep > 1 && text.Measure(string.Concat(s.AsSpan(0, keep), "…"), size).X > width)
        {
            keep--;
        }

        return string.Concat(s.AsSpan(0, keep), "…");
    }

    /// <summary>Breaks <paramref name="s"/> into lines of at most <paramref name="width"/> pixels, at blanks where it can and anywhere in a word too long for a line (addresses).</summary>
    internal static void Wrap(string s, float width, float size, TextRenderer text, List<string> into)
    {
        into.Clear();
        int start = 0;
        while (start < s.Length)
        {
            int end = s.Length;
            while (end > start + 1 && text.Measure(s.AsSpan(start, end - start), size).X > width)
            {
                int blank = s.LastIndexOf(' ', end - 1, end - start - 1);
                end = blank > start ? blank : end - 1;
            }

            into.Add(s[start..end].Trim());
            start = end;
            while (start < s.Length && s[start] == ' ')
            {
                start++;
            }
        }
    }
}
