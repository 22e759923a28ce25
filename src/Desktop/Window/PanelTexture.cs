using System.Numerics;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The texture that keeps one cached panel's picture. The panel draws into it at the origin, with a
/// region of the same size, so its pixels are the same as drawn straight into the window; the copy goes
/// out without blending, as the panel paints its whole region opaque and the texture's alpha is then
/// what blending left, not coverage.
/// </summary>
internal sealed class PanelTexture : IDisposable
{
    private RenderTexture2D _target;
    private bool _drawn;

    /// <summary>Draws the panel into the texture when it changed or the region's size did, then puts the texture into <paramref name="rect"/>.</summary>
    public void Draw(ICachedWindowPanel panel, PixelRect rect, TextRenderer text)
    {
        bool changed = panel.HasChanged;
        if (_target.Texture.Width != rect.Width || _target.Texture.Height != rect.Height || _target.Id == 0)
        {
            Release();
            _target = Raylib.LoadRenderTexture(rect.Width, rect.Height);
            _drawn = false;
        }

        if (changed || !_drawn)
        {
            Raylib.BeginTextureMode(_target);
            try
            {
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                _drawn = true;
                panel.Draw(rect with { X = 0, Y = 0 }, text);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, rect.Width, -rect.Height), new Vector2(rect.X, rect.Y), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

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
