using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// Lays out a scene's phone screen as one column from the top: a title, lines of text and full-width
/// buttons, each placed under the last.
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
        Place(DefaultControls.CreateLabel(Canvas.SceneObject, "Title", title, Vector2.Zero, 64f).RectTransform, 90f);
        _top += 20f;
    }

    public Canvas Canvas { get; }

    public TextLabel Line(string name, string text = "", float fontSize = 42f)
    {
        var label = DefaultControls.CreateLabel(Canvas.SceneObject, name, text, Vector2.Zero, fontSize, TextAnchor.MiddleLeft);
        Place(label.RectTransform, fontSize * 1.5f);
        return label;
    }

    public Button Button(string name, string caption, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        const float height = 130f;
        var button = DefaultControls.CreateButton(Canvas.SceneObject, name, caption, new Vector2(ReferenceSize.X - (2f * Margin), height));
        Place(button.GetComponent<RectTransform>()!, height);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An empty full-width strip under the last element, for controls placed side by side in it.</summary>
    public RectTransform Row(string name, float height)
    {
        var row = new SceneObject(Canvas.Engine, name, Canvas.SceneObject).AddComponent<RectTransform>();
        Place(row, height);
        return row;
    }

    /// <summary>Leaves some room before the next element.</summary>
    public void Space(float height = 40f) => _top += height;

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
