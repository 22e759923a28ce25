using System.Numerics;

namespace HalvoCompanion.Platform.Web;

/// <summary>Something in the world that shows a web view on a rectangle: what the host draws the page's picture on.</summary>
public interface IWebPanel
{
    /// <summary>Absent until the panel has set itself up.</summary>
    WebView? WebView { get; }

    /// <summary>The rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right, as seen from its front.</summary>
    void GetWorldCorners(Span<Vector3> corners);
}
