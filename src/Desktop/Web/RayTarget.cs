using System.Numerics;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Web;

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
            if (panels[i].WebView is { } view && OnPanel(panels[i], point) && WebPanelGeometry.TryPagePoint(panels[i], view, point, out pagePoint))
            {
                page = view;
                break;
            }
        }

        // A cube is hit, not pressed as a panel is: no mark there.
        return ray.IsOverUi || (page is not null && ray.Hovered is not null);
    }

    private static bool OnPanel(IWebPanel panel, Vector3 point)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        var normal = Vector3.Cross(c[3] - c[0], c[1] - c[0]);
        float length = normal.Length();
        return length > 0f && MathF.Abs(Vector3.Dot(point - c[0], normal / length)) <= OnPlane;
    }
}
