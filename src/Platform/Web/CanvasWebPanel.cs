using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Web;

/// <summary>
/// A web view shown on a world canvas, filling the canvas's rectangle, one page pixel to a canvas unit.
/// Like the phone's web view component it sets itself up a few frames after it starts: until then
/// <see cref="WebView"/> is absent. The ray's click on the canvas clicks the page under it.
/// </summary>
public sealed class CanvasWebPanel : Component, IWebPanel, IPointerClickHandler
{
    /// <summary>Frames between the panel's start and its web view being there.</summary>
    public const int SetUpFrames = 3;

    public WebView? WebView { get; private set; }

    public Canvas Canvas => GetComponent<Canvas>()
        ?? throw new InvalidOperationException($"CanvasWebPanel on '{Name}' needs a Canvas on its object.");

    /// <summary>A world canvas of <paramref name="pixels"/> canvas units carrying a web panel, each unit <paramref name="metresPerUnit"/> long.</summary>
    public static CanvasWebPanel Create(Engine.Engine engine, string name, Vector2 pixels, float metresPerUnit, SceneObject? parent = null)
    {
        var canvas = DefaultControls.CreateWorldCanvas(engine, name, pixels, metresPerUnit, parent);
        return canvas.SceneObject.AddComponent<CanvasWebPanel>();
    }

    public void GetWorldCorners(Span<Vector3> corners) => Canvas.RectTransform.GetWorldCorners(corners);

    /// <summary>Clicks the page where <paramref name="world"/> (a ray's hit on the panel) lies; false when it is off the page or nothing is shown.</summary>
    public bool ClickAt(Vector3 world)
    {
        CheckThread();
        return WebPanelGeometry.TryClick(this, world);
    }

    /// <summary>A ray's click on the canvas: the page is clicked where the ray meets it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Ray is { } ray && WorldRaycaster.PointOnPlane(ray, Canvas.RectTransform, out float distance, out _))
        {
            ClickAt(ray.At(distance));
        }
    }

    protected override void Awake()
    {
        // The page is drawn by the host, not as a graphic; a clear one makes the whole canvas a target of the ray.
        if (GetComponent<Graphic>() is null)
        {
            SceneObject.AddComponent<Image>(i => i.Color = Rendering.Color.Clear);
        }
    }

    protected override void OnEnable() => WebPlatform.Of(Engine).Register(this);

    protected override void Start() => StartRoutine(SetUp());

    protected override void OnDisable() => WebPlatform.Of(Engine).Unregister(this);

    protected override void OnDestroy()
    {
        WebView?.Dispose();
        WebView = null;
    }

    private IEnumerator<Wait?> SetUp()
    {
        for (int i = 0; i < SetUpFrames; i++)
        {
            yield return Wait.NextFrame;
        }

        var size = Canvas.RectTransform.Rect.Size;
        WebView ??= WebPlatform.Of(Engine).CreateView(Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
    }
}
