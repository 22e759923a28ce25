using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// Draws every web panel that is switched on in each camera's 3D pass: before the passes each panel's
/// surface takes the page's newest picture, if one came; in each pass the surface is laid on the panel's
/// rectangle, over the canvas it may stand on, tested against the scene's depth; both faces show.
/// </summary>
internal sealed class WebPanelLayer(Engine engine, TextRenderer text) : IWorldLayer, IDisposable
{
    private readonly WebPlatform _web = WebPlatform.Of(engine);
    private readonly SurfaceSet<IWebPanel, WebPanelSurface> _surfaces = new();

    internal WebPanelSurface? SurfaceOf(IWebPanel panel) => _surfaces.TryGet(panel, out var surface) ? surface : null;

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        var panels = _web.Panels;
        for (int i = 0; i < panels.Count; i++)
        {
            _surfaces.GetOrAdd(panels[i]).Update(panels[i].WebView, _web.Network, text);
        }

        _surfaces.Sweep(panels, static (panel, panels) => !Contains(panels, panel));
    }

    public void DrawInWorld(in WorldPass pass)
    {
        var panels = _web.Panels;
        if (panels.Count == 0)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < panels.Count; i++)
        {
            if (!DrawsIn(pass, panels[i], out var surface))
            {
                continue;
            }

            panels[i].GetWorldCorners(corners);
            WorldQuad.Draw(surface.Texture, corners);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The pictures laid on panels in the pass and where: what the view's picture takes from this layer.</summary>
    public void Record(in WorldPass pass, RenderRecord record)
    {
        var panels = _web.Panels;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < panels.Count; i++)
        {
            if (!DrawsIn(pass, panels[i], out var surface))
            {
                continue;
            }

            panels[i].GetWorldCorners(corners);
            WorldQuad.Record(record, pass, surface, surface.Texture, surface.Version, corners);
        }
    }

    // Every surface is opaque (see WebPanelSurface), so laying one on keeps alpha at one.
    public bool KeepsOpaque(in WorldPass pass) => true;

    public void Dispose() => _surfaces.Dispose();

    // Cameras draw only the layers in their culling mask (an overlay camera none of the glasses' things).
    private bool DrawsIn(in WorldPass pass, IWebPanel panel, [NotNullWhen(true)] out WebPanelSurface? surface) =>
        _surfaces.TryGet(panel, out surface) && surface.IsReady && (panel is not Component component || pass.Camera.Sees(component.SceneObject));

    private static bool Contains(IReadOnlyList<IWebPanel> panels, IWebPanel panel)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            if (ReferenceEquals(panels[i], panel))
            {
                return true;
            }
        }

        return false;
    }
}
