using System.Numerics;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Pointer;

/// <summary>
/// Where a controller's ray meets a panel it can press: a world canvas (a canvas web panel among them)
/// or a standalone web panel; and, when that is a page, the page pixel under it.
/// </summary>
internal static class RayTarget
{
    // The ray's hit on a standalone panel lies on the thin box that stands in for its page.
    private const float OnPlane = 0.005f;

    public static bool TryFind(XRRayInteractor ray, IReadOnlyList<IWebPanel> panels, out Vector3 point, out WebView? page, out Vector2 pagePoint)
    {
        point = default;
        page = null;
        pagePoint = default;
        if (!ray.IsActiveAndEnabled || !ray.HasHit)
        {
            return false;
        }

        point = ray.HitPoint;
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].WebView is { } view && OnPanel(panels[i], ray, ref point) && WebPanelGeometry.TryPagePoint(panels[i], view, point, out pagePoint))
            {
                page = view;
                break;
            }
        }

        // A cube is hit, not pressed as a panel is: no mark there.
        return ray.IsOverUi || (page is not null && ray.Hovered is not null);
    }

    /// <summary>Whether the hit lies on the panel; if so, moved to where the ray meets the page's own plane (a thin box's face lies in front of it).</summary>
    private static bool OnPanel(IWebPanel panel, XRRayInteractor ray, ref Vector3 point)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        var normal = Vector3.Cross(c[3] - c[0], c[1] - c[0]);
        float length = normal.Length();
        if (!(length > 0f))
        {
            return false;
        }

        normal /= length;
        if (MathF.Abs(Vector3.Dot(point - c[0], normal)) > OnPlane)
        {
            return false;
        }

        var cast = ray.CurrentRay;
        float across = Vector3.Dot(cast.Direction, normal);
        if (MathF.Abs(across) > 1e-6f)
        {
            point = cast.Origin + (cast.Direction * (Vector3.Dot(c[0] - cast.Origin, normal) / across));
        }

        return true;
    }
}
