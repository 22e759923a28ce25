using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// Lays out a scene's phone screen in reference pixels from the top-left: a title, then lines of text
/// and full-width buttons each placed under the last, into the screen itself or into one of its
/// pages; elements may also be placed at a given rectangle.
/// </summary>
public sealed class PhoneScreen
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    public const float Margin = 60f;
    private const float Gap = 28f;

    private float _top = 90f;

    public PhoneScreen(Engine engine, string title)
    {
        Canvas = DefaultControls.CreateScreenCanvas(engine, "Phone Screen", ReferenceSize);
        DefaultControls.CreateBackground(Canvas.SceneObject, "Background", DefaultControls.ScreenBackground);
        Container = Canvas.SceneObject;
        Place(DefaultControls.CreateLabel(Canvas.SceneObject, "Title", title, Vector2.Zero, 64f).RectTransform, 90f);
        _top += 20f;
    }

    public Canvas Canvas { get; }

    /// <summary>Where the column's next elements go: the screen or a page.</summary>
    public SceneObject Container { get; private set; }

    /// <summary>How far down the column has come, in reference pixels from the top.</summary>
    public float Top => _top;

    public TextLabel Line(string name, string text = "", float fontSize = 42f)
    {
        var label = DefaultControls.CreateLabel(Container, name, text, Vector2.Zero, fontSize, TextAnchor.MiddleLeft);
        Place(label.RectTransform, fontSize * 1.5f);
        return label;
    }

    public Button Button(string name, string caption, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        const float height = 130f;
        var button = DefaultControls.CreateButton(Container, name, caption, new Vector2(ReferenceSize.X - (2f * Margin), height));
        Place(button.GetComponent<RectTransform>()!, height);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An empty full-width strip under the last element, for controls placed side by side in it.</summary>
    public RectTransform Row(string name, float height)
    {
        var row = new SceneObject(Canvas.Engine, name, Container).AddComponent<RectTransform>();
        Place(row, height);
        return row;
    }

    /// <summary>Leaves some room before the next element.</summary>
    public void Space(float height = 40f) => _top += height;

    /// <summary>A page filling the screen; the column goes on in it from <paramref name="top"/>.</summary>
    public SceneObject BeginPage(string name, float top)
    {
        var page = new SceneObject(Canvas.Engine, name, Canvas.SceneObject);
        page.AddComponent<RectTransform>(r => r.SetStretched(Vector2.Zero, Vector2.One));
        Container = page;
        _top = top;
        return page;
    }

    /// <summary>A group inside <paramref name="parent"/> filling it, for elements that show and hide together.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var group = new SceneObject(parent.Engine, name, parent);
        group.AddComponent<RectTransform>(r => r.SetStretched(Vector2.Zero, Vector2.One));
        return group;
    }

    /// <summary>Puts an element at a rectangle given from the screen's top-left corner in reference pixels.</summary>
    public static void PlaceAt(RectTransform rect, float left, float top, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left + (width * 0.5f), -(top + (height * 0.5f)));
    }

    /// <summary>
    /// Puts an element at a column from <paramref name="top"/> down to <paramref name="bottom"/> above
    /// the screen's lower edge, so it grows with a taller screen.
    /// </summary>
    public static void PlaceDown(RectTransform rect, float left, float top, float width, float bottom)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SetStretched(new Vector2(0f, 0f), new Vector2(0f, 1f), left, bottom, -(left + width), top);
    }

    /// <summary>Puts an element of a given height <paramref name="bottom"/> above the screen's lower edge.</summary>
    public static void PlaceAbove(RectTransform rect, float left, float bottom, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left + (width * 0.5f), bottom + (height * 0.5f));
    }

    /// <summary>A rounded panel with a caption, from <paramref name="top"/> down to <paramref name="bottom"/> above the lower edge, to be made a touch surface.</summary>
    public static Image Surface(SceneObject parent, string name, string caption, float left, float top, float width, float bottom)
    {
        var surface = DefaultControls.CreateImage(parent, name, new Color(0.2f, 0.21f, 0.24f), Vector2.Zero, 48f);
        PlaceDown(surface.RectTransform, left, top, width, bottom);
        var label = DefaultControls.CreateLabel(surface.SceneObject, "Caption", caption, Vector2.Zero, 36f);
        label.RectTransform.SetStretched(new Vector2(0f, 1f), Vector2.One, 0f, -110f, 0f, 0f);
        label.Color = new Color(0.62f, 0.64f, 0.7f);
        label.RaycastTarget = false;
        return surface;
    }

    private void Place(RectTransform rect, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-2f * Margin, height);
        rect.AnchoredPosition = new Vector2(0f, -_top);
        _top += height + Gap;
    }
}
