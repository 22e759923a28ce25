/*
 * Adds a heading and three rows to the phone's column, then fills each row with controls placed
 * from its left edge. Every control's listener calls the one CubeManipulation passed in, so this
 * code holds no cube state itself. The order of the phone calls is the order on screen, since each
 * Line or Row moves the column down.
 */
using System.Numerics;
using HalvoCompanion.App.Samples;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>The phone's section for the manipulated cube: colour swatches, a turn slider, a visibility switch and a button that puts it in front.</summary>
public static class SampleControls
{
    public const string PlaceButtonName = "Place Cube Button";
    public const string RotationSliderName = "Rotation Slider";
    public const string VisibilityToggleName = "Visibility Toggle";

    /// <summary>
    /// Array order is the order from left to right, and the entry count sets the width of each
    /// swatch.
    /// </summary>
    public static readonly (string Name, Color Color)[] Swatches =
    [
        ("Red Swatch", new Color(0.9f, 0.25f, 0.2f)),
        ("Orange Swatch", new Color(1f, 0.6f, 0.1f)),
        ("Yellow Swatch", new Color(0.95f, 0.85f, 0.2f)),
        ("Green Swatch", new Color(0.3f, 0.8f, 0.35f)),
        ("Blue Swatch", new Color(0.25f, 0.45f, 0.95f)),
        ("White Swatch", new Color(0.95f, 0.95f, 0.95f)),
    ];

    private const float Gap = 24f;

    public static void Build(PhoneScreen phone, CubeManipulation manipulation)
    {
        ArgumentNullException.ThrowIfNull(phone);
        ArgumentNullException.ThrowIfNull(manipulation);
        phone.Line("Sample Cube Heading", "Blue cube: colour, turn, show, place");
        float width = PhoneScreen.ReferenceSize.X - (2f * PhoneScreen.Margin);

        var swatches = phone.Row("Colour Swatches", 110f);
        // Shares the row's width after the gaps: 960 wide with six swatches and five gaps of 24
        // leaves 840, so 140 each. The last starts at 5 * 164 = 820 and ends at 960, flush with
        // the row.
        float swatch = (width - ((Swatches.Length - 1) * Gap)) / Swatches.Length;
        for (int i = 0; i < Swatches.Length; i++)
        {
            var button = DefaultControls.CreateButton(swatches.SceneObject, Swatches[i].Name, "", new Vector2(swatch, 110f));
            // Declared inside the loop, so each listener keeps its own swatch's image; SetColor
            // receives that image, not a colour.
            var image = button.GetComponent<Image>()!;
            image.Color = Swatches[i].Color;
            button.OnClick.AddListener(() => manipulation.SetColor(image));
            PlaceInRow(button.RectTransform, i * (swatch + Gap), swatch);
        }

        var turn = phone.Row("Rotation Row", 90f);
        PlaceInRow(DefaultControls.CreateLabel(turn.SceneObject, "Turn Label", "Turn", new Vector2(150f, 90f), 42f, TextAnchor.MiddleLeft).RectTransform, 0f, 150f);
        // Starts at 0, the middle of a range of half a turn either way. The slider begins at 170,
        // past the 150 wide label and a gap of 20.
        var slider = DefaultControls.CreateSlider(turn.SceneObject, RotationSliderName, new Vector2(width - 170f, 90f), -180f, 180f, 0f);
        // The new value is ignored because the handler is given the slider itself; the toggle
        // below works the same way.
        slider.OnValueChanged.AddListener(_ => manipulation.UpdateRotation(slider));
        PlaceInRow(slider.RectTransform, 170f, width - 170f);

        var last = phone.Row("Show And Place Row", 120f);
        PlaceInRow(DefaultControls.CreateLabel(last.SceneObject, "Shown Label", "Shown", new Vector2(150f, 120f), 42f, TextAnchor.MiddleLeft).RectTransform, 0f, 150f);
        var toggle = DefaultControls.CreateToggle(last.SceneObject, VisibilityToggleName, new Vector2(150f, 80f), isOn: true);
        toggle.OnValueChanged.AddListener(_ => manipulation.UpdateVisibility(toggle));
        PlaceInRow(toggle.RectTransform, 170f, 150f);
        // The toggle ends at 170 + 150 = 320, so starting at 360 leaves a gap of 40, and a width
        // of 600 reaches the row's right edge.
        var place = DefaultControls.CreateButton(last.SceneObject, PlaceButtonName, "Place in front", new Vector2(width - 360f, 120f));
        place.OnClick.AddListener(manipulation.PlaceCube);
        PlaceInRow(place.RectTransform, 360f, width - 360f);
    }

    /// <summary>Puts a control <paramref name="x"/> from its row's left edge, centred in the row's height.</summary>
    private static void PlaceInRow(RectTransform rect, float x, float width)
    {
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        // Both anchors are the same point, so SizeDelta is the real size; only the width is
        // replaced, and the height given at creation stays.
        rect.SizeDelta = rect.SizeDelta with { X = width };
        rect.AnchoredPosition = new Vector2(x, 0f);
    }
}
