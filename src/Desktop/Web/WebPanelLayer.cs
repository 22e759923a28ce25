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
    private readonly Dictionary<IWebPanel, WebPanelSurface> _surfaces = [];
    private readonly List<IWebPanel> _gone = [];

    internal WebPanelSurface? SurfaceOf(IWebPanel panel) => _surfaces.GetValueOrDefault(panel);

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        var panels = _web.Panels;
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (!_surfaces.TryGetValue(panel, out var surface))
            {
                surface = new WebPanelSurface();
                _surfaces[panel] = surface;
            }

            surface.Update(panel.WebView, text);
        }

        foreach (var panel in _surfaces.Keys)
        {
            if (!Contains(panels, panel))
            {
                _gone.Add(panel);
            }
        }

        for (int i = 0; i < _gone.Count; i++)
        {
            _surfaces[_gone[i]].Dispose();
            _surfaces.Remove(_gone[i]);
        }

        _gone.Clear();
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
            // Cameras draw only the layers in their culling mask (an overlay camera none of the glasses' things).
            if (!_surfaces.TryGetValue(panels[i], out var surface) || !surface.IsReady
                || (panels[i] is Component panel && !pass.Camera.Sees(panel.SceneObject)))
            {
                continue;
            }

            panels[i].GetWorldCorners(corners);
            // Corners run bottom-left, top-left, top-right, bottom-right; a render texture's rows run bottom-up.
            Rlgl.SetTexture(surface.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Corner(corners[0], 0f, 0f);
            Corner(corners[3], 1f, 0f);
            Corner(corners[2], 1f, 1f);
            Corner(corners[1], 0f, 1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var surface in _surfaces.Values)
        {
            surface.Dispose();
        }

        _surfaces.Clear();
    }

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

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = RaylibSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
