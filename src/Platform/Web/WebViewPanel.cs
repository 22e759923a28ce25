using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Web;

/// <summary>
/// A web view standing in the world as an object of its own: a rectangle of <see cref="Size"/> metres
/// centred on its transform, facing along its forward axis, showing a page of
/// <see cref="PixelWidth"/> by <see cref="PixelHeight"/>. Its web view is there from its creation.
/// </summary>
public sealed class WebViewPanel : Component, IWebPanel
{
    public Vector2 Size { get; set; } = new(0.8f, 0.5f);

    public int PixelWidth { get; set; } = 800;

    public int PixelHeight { get; set; } = 500;

    public WebView? WebView { get; private set; }

    public void GetWorldCorners(Span<Vector3> corners)
    {
        var half = Size / 2f;
        corners[0] = Transform.TransformPoint(new Vector3(-half.X, -half.Y, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(-half.X, half.Y, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(half.X, half.Y, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(half.X, -half.Y, 0f));
    }

    /// <summary>Clicks the page where <paramref name="world"/> (a ray's hit on the panel) lies; false when it is off the page.</summary>
    public bool ClickAt(Vector3 world)
    {
        CheckThread();
        return WebPanelGeometry.TryClick(this, world);
    }

    protected override void Awake() => WebView = WebPlatform.Of(Engine).CreateView(PixelWidth, PixelHeight);

    protected override void OnEnable() => WebPlatform.Of(Engine).Register(this);

    protected override void OnDisable() => WebPlatform.Of(Engine).Unregister(this);

    protected override void OnDestroy()
    {
        WebView?.Dispose();
        WebView = null;
    }
}
