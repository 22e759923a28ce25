using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>A render texture for the backdrop, made again only when the size it is asked for changes; filtered when scaled.</summary>
internal sealed class BackdropTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    public Texture2D Texture => _target.Texture;

    /// <summary>Binds the texture at <paramref name="width"/> × <paramref name="height"/>, cleared to black; end with Raylib.EndTextureMode.</summary>
    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
