/*
 * Builds two demo canvases from the stock controls: a phone screen with a button, slider and
 * switch, and a static panel placed in the world. Build lays the screen out in reference pixels,
 * mostly through Place and Caption, then hands the controls and their labels to a Controller
 * component on the canvas object. From there the flow is event driven: Controller subscribes in
 * Start, each control event rewrites its own label, and OnDestroy unsubscribes. BuildWorldPanel
 * attaches no component of its own, so its two labels keep the text they are built with.
 */
using System.Globalization;
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Demo;

/// <summary>
/// A small phone screen for the demo scenes: a button that counts taps, a slider and a switch, each
/// with a label that shows what it did, so the window's finger input can be seen and tried.
/// </summary>
internal static class PhoneDemoCanvas
{
    /// <summary>Laid out for a 9 : 19.5 phone in portrait.</summary>
    public static readonly Vector2 ReferenceSize = new(1080f, 2340f);

    public const string ButtonName = "Demo Button";

    /// <summary>The button's centre below the top of the screen, and its size, in reference pixels.</summary>
    public const float ButtonFromTop = 640f;

    public static readonly Vector2 ButtonSize = new(640f, 160f);

    public static Canvas Build(Engine engine)
    {
        var canvas = DefaultControls.CreateScreenCanvas(engine, "Phone Canvas", ReferenceSize);
        var root = canvas.SceneObject;
        DefaultControls.CreateBackground(root, "Background", DefaultControls.ScreenBackground);

        var title = DefaultControls.CreateLabel(root, "Title", "HalvoCompanion", new Vector2(960f, 110f), 72f);
        Place(title.RectTransform, 260f);
        var hint = DefaultControls.CreateLabel(root, "Hint", "画面をタップしてください", new Vector2(960f, 80f), 44f);
        hint.Color = new Platform.Rendering.Color(0.6f, 0.62f, 0.66f);
        Place(hint.RectTransform, 370f);

        var button = DefaultControls.CreateButton(root, ButtonName, "Tap me", ButtonSize);
        Place(button.RectTransform, ButtonFromTop);
        // The button spans 560 to 720 below the top (640 ± 80) and this 90-high caption starts at
        // 735, so a taller button needs the caption moved down.
        var taps = Caption(root, "Taps", "Taps: 0", 780f);

        var slider = DefaultControls.CreateSlider(root, "Demo Slider", new Vector2(840f, 110f), 0f, 1f, 0.5f);
        Place(slider.RectTransform, 1040f);
        // The starting text has to agree with the slider's initial 0.5, because the label is
        // rewritten only when the slider reports a change; the switch and its caption are paired
        // the same way.
        var sliderText = Caption(root, "Slider Value", "Slider: 0.50", 1150f);

        var toggle = DefaultControls.CreateToggle(root, "Demo Switch", new Vector2(200f, 110f), isOn: false);
        // Place centres horizontally, so this row is anchored by hand: the switch covers x 160 to
        // 360 and its caption -440 to 120, both 1400 below the top.
        toggle.RectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(200f, 110f), new Vector2(260f, -1400f));
        var toggleText = DefaultControls.CreateLabel(root, "Switch Caption", "Switch: off", new Vector2(560f, 110f), 52f, TextAnchor.MiddleLeft);
        toggleText.RectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(560f, 110f), new Vector2(-160f, -1400f));

        // The references are assigned in this callback because Start dereferences them without a
        // null check.
        root.AddComponent<Controller>(c =>
        {
            c.button = button;
            c.taps = taps;
            c.slider = slider;
            c.sliderText = sliderText;
            c.toggle = toggle;
            c.toggleText = toggleText;
        });
        return canvas;
    }

    /// <summary>A panel in the world, 1.2 by 0.6 wide and high, centred on <paramref name="position"/> and facing −z.</summary>
    public static Canvas BuildWorldPanel(Engine engine, Vector3 position)
    {
        // 600 by 300 canvas units at 0.002 each give the 1.2 by 0.6 world size.
        var canvas = DefaultControls.CreateWorldCanvas(engine, "World Panel", new Vector2(600f, 300f), 0.002f);
        canvas.Transform.Position = position;
        var root = canvas.SceneObject;
        var back = DefaultControls.CreateBackground(root, "Panel Background", new Platform.Rendering.Color(0.1f, 0.1f, 0.12f, 0.85f));
        back.CornerRadius = 24f;
        var title = DefaultControls.CreateLabel(root, "Panel Title", "World panel", new Vector2(560f, 90f), 56f);
        title.RectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(560f, 90f), new Vector2(0f, -70f));
        var text = DefaultControls.CreateLabel(root, "Panel Text", "空間のパネル", new Vector2(560f, 80f), 48f);
        // Anchored to the bottom edge, unlike the title, so the positive 90 moves it up into the
        // panel.
        text.RectTransform.SetAnchored(new Vector2(0.5f, 0f), new Vector2(560f, 80f), new Vector2(0f, 90f));
        return canvas;
    }

    /// <summary>
    /// Anchors to the top centre and keeps the rect's present size, so the size must be set first.
    /// Up is positive, hence the negation: 640 from the top becomes an offset of -640.
    /// </summary>
    private static void Place(RectTransform rect, float fromTop) =>
        rect.SetAnchored(new Vector2(0.5f, 1f), rect.SizeDelta, new Vector2(0f, -fromTop));

    private static TextLabel Caption(SceneObject root, string name, string text, float fromTop)
    {
        var label = DefaultControls.CreateLabel(root, name, text, new Vector2(900f, 90f), 50f);
        Place(label.RectTransform, fromTop);
        return label;
    }

    /// <summary>Binds the controls to their labels, as a scene binds controls to operations.</summary>
    public sealed class Controller : Component
    {
        public Button button = null!;
        public TextLabel taps = null!;
        public Slider slider = null!;
        public TextLabel sliderText = null!;
        public Toggle toggle = null!;
        public TextLabel toggleText = null!;

        /// <summary>
        /// Starts at zero to match the "Taps: 0" caption, and is raised before it is shown, so the
        /// first tap reads 1.
        /// </summary>
        private int _count;

        protected override void Start()
        {
            button.OnClick.AddListener(OnTap);
            slider.OnValueChanged.AddListener(OnSlide);
            toggle.OnValueChanged.AddListener(OnSwitch);
        }

        /// <summary>
        /// Passing the same methods as in Start is what lets the listeners be matched and removed;
        /// a lambda written anew here would not match.
        /// </summary>
        protected override void OnDestroy()
        {
            button.OnClick.RemoveListener(OnTap);
            slider.OnValueChanged.RemoveListener(OnSlide);
            toggle.OnValueChanged.RemoveListener(OnSwitch);
        }

        private void OnTap()
        {
            _count++;
            taps.Text = string.Create(CultureInfo.InvariantCulture, $"Taps: {_count}");
            Log.Info($"Demo button tapped ({_count})");
        }

        /// <summary>
        /// The invariant culture keeps a decimal point whatever the system locale, so 0.5 reads
        /// "0.50" as in the starting caption.
        /// </summary>
        private void OnSlide(float value) => sliderText.Text = string.Create(CultureInfo.InvariantCulture, $"Slider: {value:0.00}");

        private void OnSwitch(bool on) => toggleText.Text = on ? "Switch: on" : "Switch: off";
    }
}
