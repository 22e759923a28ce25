using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Ui;

/// <summary>
/// Draws the world-space canvases (HUDs, popups, web panels) inside each camera's 3D pass. A canvas's
/// graphics are drawn back to front in their own order, tested against the scene's depth but not
/// writing it, as transparent things are; both faces show.
/// </summary>
internal sealed class WorldCanvasLayer(Engine engine, TextRenderer text) : IWorldLayer
{
    private readonly UiSystem _ui = UiSystem.For(engine);
    private readonly List<Graphic> _graphics = [];

    public void DrawInWorld(in WorldPass pass)
    {
        var canvases = _ui.Canvases;
        bool any = false;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsScreenSpace)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
            }

            canvas.GetGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                var r = graphic.RectTransform.Rect;
                // 2D drawing runs y downwards from the rectangle's upper-left corner; the element's y runs up.
                var local = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(r.X, r.Y + r.Height, 0f);
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(pass.ModelForRaylib(local * graphic.Transform.LocalToWorld));
                CanvasPainter.Paint(graphic, new Rectangle(0f, 0f, r.Width, r.Height), 1f, text);
                Rlgl.PopMatrix();
            }
        }

        _graphics.Clear();
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }
}
