using System.Numerics;

namespace HalvoCompanion.Platform.Web;

/// <summary>Where a point on a panel's rectangle falls on its page.</summary>
public static class WebPanelGeometry
{
    /// <summary>Clicks the panel's page where <paramref name="world"/> (a ray's hit on the panel) lies; false when it is off the page or nothing is shown.</summary>
    public static bool TryClick(IWebPanel panel, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.WebView is not { } view || !TryPagePoint(panel, view, world, out var page))
        {
            return false;
        }

        view.Click(page);
        return true;
    }

    /// <summary>
    /// The page pixel (from the page's top-left corner) under <paramref name="world"/>, a point on or
    /// near the panel's plane; false when it lies outside the rectangle.
    /// </summary>
    public static bool TryPagePoint(IWebPanel panel, WebView view, Vector3 world, out Vector2 page)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(view);
        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        var across = c[3] - c[0];
        var up = c[1] - c[0];
        float width2 = across.LengthSquared();
        float height2 = up.LengthSquared();
        page = default;
        if (!(width2 > 0f) || !(height2 > 0f))
        {
            return false;
        }

        var offset = world - c[0];
        float u = Vector3.Dot(offset, across) / width2;
        float v = Vector3.Dot(offset, up) / height2;
        if (u is < 0f or > 1f || v is < 0f or > 1f)
        {
            return false;
        }

        page = new Vector2(u * view.Width, (1f - v) * view.Height);
        return true;
    }
}
