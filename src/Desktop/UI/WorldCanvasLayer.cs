using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Raylib_cs;

namespace HalvoCompanion.Desktop.UI;

/// <summary>
/// Draws the world-space canvases (HUDs, popups, web panels) inside each camera's 3D pass. Before the
/// passes each canvas is drawn flat into a texture at the largest pixel size any camera sees it at; in
/// each pass that texture is laid on the canvas's rectangle, tested against the scene's depth but not
/// writing it, as transparent things are; both faces show.
/// </summary>
internal sealed class WorldCanvasLayer(Engine engine, TextRenderer text) : IWorldLayer, IDisposable
{
    private readonly UiSystem _ui = UiSystem.For(engine);
    private readonly List<Graphic> _graphics = [];
    private readonly SurfaceSet<Canvas, WorldCanvasSurface> _surfaces = new();

    /// <summary>The texture a canvas was drawn into this frame, if any camera sees it.</summary>
    internal WorldCanvasSurface? SurfaceOf(Canvas canvas) =>
        _surfaces.TryGet(canvas, out var surface) && surface.IsDrawn ? surface : null;

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        foreach (var surface in _surfaces.Surfaces)
        {
            surface.IsDrawn = false;
        }

        var canvases = _ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsScreenSpace)
            {
                continue;
            }

            var surface = _surfaces.GetOrAdd(canvas);
            float pixelsPerUnit = WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, passes, out float least);
            if (pixelsPerUnit > 0f)
            {
                surface.Draw(canvas, pixelsPerUnit, least, canvas.ContentVersion, text, _graphics);
            }
        }

        // Canvases switched off or destroyed give their textures back.
        _surfaces.Sweep(0, static (canvas, _) => !canvas.IsActiveAndEnabled || canvas.IsScreenSpace);
    }

    public void DrawInWorld(in WorldPass pass) => Draw(pass, over: false);

    /// <summary>Canvases with a positive sort order (a HUD) come after every layer's things, so nothing in the world covers them.</summary>
    public void DrawOverWorld(in WorldPass pass) => Draw(pass, over: true);

    /// <summary>The textures laid on canvases in the pass and where: what the view's picture takes from this layer.</summary>
    public void Record(in WorldPass pass, RenderRecord record)
    {
        var canvases = _ui.Canvases;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int over = 0; over < 2; over++)
        {
            record.Add(over);
            for (int c = 0; c < canvases.Count; c++)
            {
                if (!DrawsIn(pass, canvases[c], over == 1, out var surface))
                {
                    continue;
                }

                canvases[c].RectTransform.GetWorldCorners(corners);
                WorldQuad.Record(record, pass, surface, surface.Texture, surface.Version, corners);
            }
        }
    }

    // Their textures are premultiplied and laid over what is there: alpha one stays one.
    public bool KeepsOpaque(in WorldPass pass) => true;

    private bool DrawsIn(in WorldPass pass, Canvas canvas, bool over, [NotNullWhen(true)] out WorldCanvasSurface? surface)
    {
        surface = null;
        return !canvas.IsScreenSpace && (canvas.SortOrder > 0) == over && pass.Camera.Sees(canvas.SceneObject) && (surface = SurfaceOf(canvas)) is not null;
    }

    private void Draw(in WorldPass pass, bool over)
    {
        var canvases = _ui.Canvases;
        bool any = false;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!DrawsIn(pass, canvas, over, out var surface))
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            }

            canvas.RectTransform.GetWorldCorners(corners);
            WorldQuad.Draw(surface.Texture, corners);
        }

        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose() => _surfaces.Dispose();
}
