using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Builds the standard controls in a phone's look: rounded blue buttons with white captions, a slider
/// with a blue fill and a white knob, a switch that turns green when on. Each comes centred in its
/// parent; place it through its rectangle.
/// </summary>
public static class DefaultControls
{
    public static readonly Color Accent = Rgb(10, 132, 255);
    public static readonly Color SwitchOn = Rgb(48, 209, 88);
    public static readonly Color Track = Rgb(72, 72, 74);
    public static readonly Color Knob = Rgb(250, 250, 250);
    public static readonly Color Caption = Rgb(245, 245, 247);
    public static readonly Color ScreenBackground = Rgb(28, 28, 30);

    /// <summary>A canvas over the phone's screen, laid out for <paramref name="referenceSize"/> pixels.</summary>
    public static Canvas CreateScreenCanvas(Engine.Engine engine, string name, Vector2 referenceSize, int sortOrder = 0)
    {
        var obj = new SceneObject(engine, name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpace;
            c.ReferenceSize = referenceSize;
            c.SortOrder = sortOrder;
        });
    }

    /// <summary>A panel in the world, <paramref name="size"/> canvas units wide and high, each unit <paramref name="metresPerUnit"/> long.</summary>
    public static Canvas CreateWorldCanvas(Engine.Engine engine, string name, Vector2 size, float metresPerUnit, SceneObject? parent = null)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = size);
        obj.Transform.LocalScale = new Vector3(metresPerUnit);
        return obj.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
    }

    /// <summary>A full-size background filling its parent.</summary>
    public static Image CreateBackground(SceneObject parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color, Vector2.Zero);
        image.RectTransform.SetStretched(Vector2.Zero, Vector2.One);
        return image;
    }

    public static Image CreateImage(SceneObject parent, string name, Color color, Vector2 size, float cornerRadius = 0f)
    {
        var obj = Child(parent, name, size);
        return obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });
    }

    public static TextLabel CreateLabel(SceneObject parent, string name, string text, Vector2 size, float fontSize = 40f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Child(parent, name, size);
        return obj.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Color = Caption;
        });
    }

    /// <summary>A rounded button with its caption in a child label named "Text".</summary>
    public static Button CreateButton(SceneObject parent, string name, string caption, Vector2 size) =>
        CreateButton<Button>(parent, name, caption, size);

    /// <summary>The same for a button class of the app's own.</summary>
    public static T CreateButton<T>(SceneObject parent, string name, string caption, Vector2 size, Action<T>? configure = null)
        where T : Button, new()
    {
        var obj = Child(parent, name, size);
        obj.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.CornerRadius = MathF.Min(size.Y * 0.3f, 36f);
        });
        var button = obj.AddComponent(configure);
        var label = CreateLabel(obj, "Text", caption, Vector2.Zero, MathF.Min(size.Y * 0.42f, 48f));
        label.RectTransform.SetStretched(Vector2.Zero, Vector2.One);
        return button;
    }

    /// <summary>A slider with a track, a fill named "Fill" and a knob named "Handle"; the whole height takes the finger.</summary>
    public static Slider CreateSlider(SceneObject parent, string name, Vector2 size, float minValue, float maxValue, float value)
    {
        var obj = Child(parent, name, size);
        // Invisible, but it makes the whole strip a target, not only the thin track.
        obj.AddComponent<Image>(i => i.Color = Color.Clear);

        float trackHeight = MathF.Max(size.Y * 0.18f, 6f);
        var track = CreateImage(obj, "Track", Track, Vector2.Zero, trackHeight * 0.5f);
        track.RectTransform.SetStretched(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(0f, trackHeight);

        var fill = CreateImage(track.SceneObject, "Fill", Accent, Vector2.Zero, trackHeight * 0.5f);
        fill.RectTransform.SetStretched(Vector2.Zero, Vector2.One);

        float knobSize = size.Y * 0.8f;
        var handle = CreateImage(obj, "Handle", Knob, new Vector2(knobSize), knobSize * 0.5f);

        var slider = obj.AddComponent<Slider>(s =>
        {
            s.MinValue = minValue;
            s.MaxValue = maxValue;
            s.SetValueWithoutNotify(value);
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.TargetGraphic = handle;
        });
        return slider;
    }

    /// <summary>A switch: a grey track, a green "On" track shown while on, and a white knob that slides across.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, Vector2 size, bool isOn)
    {
        var obj = Child(parent, name, size);
        float radius = size.Y * 0.5f;
        var track = obj.AddComponent<Image>(i =>
        {
            i.Color = Track;
            i.CornerRadius = radius;
        });

        var on = CreateImage(obj, "On", SwitchOn, Vector2.Zero, radius);
        on.RectTransform.SetStretched(Vector2.Zero, Vector2.One);

        float inset = size.Y * 0.08f;
        float knobSize = size.Y - (2f * inset);
        var knob = CreateImage(obj, "Knob", Knob, new Vector2(knobSize), knobSize * 0.5f);
        knob.RectTransform.AnchoredPosition = new Vector2(inset, 0f);

        return obj.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = track;
            t.OnGraphic = on;
            t.Knob = knob.RectTransform;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    private static Color Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f);

    private static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.Engine, name, parent);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = size);
        return obj;
    }
}
