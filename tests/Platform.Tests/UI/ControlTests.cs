/*
 * Drives buttons, sliders, toggles and labels through simulated touches and through their
 * properties, and checks their state, their look and the events they raise. A UiFixture supplies
 * the engine and the screen canvas; xUnit creates the class anew for each test, so no control or
 * listener carries over. The helpers' controls sit in the middle of the canvas, which is why the
 * touches aim at 540, 960. Many tests collect events in a list and compare all of it, so an extra
 * or missing event fails as well as a wrong value.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

public class ControlTests
{
    private readonly UiFixture _ui = new();

    private Button CentreButton() => DefaultControls.CreateButton(_ui.Canvas.SceneObject, "Button", "Press", new Vector2(300f, 100f));

    [Fact]
    public void A_button_looks_pressed_while_the_finger_is_down_and_its_colour_stays_its_own()
    {
        var button = CentreButton();
        var image = button.GetComponent<Image>()!;
        var own = image.Color;

        _ui.Down(540f, 960f);
        Assert.Equal(button.PressedColor, image.Tint);
        var p = button.PressedColor;
        // The shown colour is the image's own colour multiplied by the tint, channel by channel. A
        // white tint multiplies by 1, so releasing the button brings the own colour back without
        // anything having to remember it.
        Assert.Equal(new Color(own.R * p.R, own.G * p.G, own.B * p.B, own.A * p.A), image.DisplayColor);
        Assert.Equal(own, image.Color);

        _ui.Up(540f, 960f);
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(own, image.DisplayColor);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_click_take_effect_from_the_next_click()
    {
        var button = CentreButton();
        var heard = new List<string>();
        // Declared before the lambda is assigned, because the lambda removes itself and so must
        // refer to this variable.
        Action? first = null;
        Action late = () => heard.Add("late");
        first = () =>
        {
            heard.Add("first");
            button.OnClick.RemoveListener(first!);
            button.OnClick.AddListener(late);
        };
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => heard.Add("second"));

        _ui.Tap(540f, 960f);
        // The click runs the listeners it started with, although by now first is gone and late has
        // joined at the end. The next click therefore hears second and late, and late is not added
        // twice because first no longer runs.
        Assert.Equal(["first", "second"], heard);

        heard.Clear();
        _ui.Tap(540f, 960f);
        Assert.Equal(["second", "late"], heard);
    }

    [Fact]
    public void A_listener_that_removes_a_later_one_does_not_stop_it_this_time()
    {
        var button = CentreButton();
        var heard = new List<string>();
        Action second = () => heard.Add("second");
        button.OnClick.AddListener(() =>
        {
            heard.Add("first");
            button.OnClick.RemoveListener(second);
        });
        button.OnClick.AddListener(second);

        _ui.Tap(540f, 960f);
        _ui.Tap(540f, 960f);
        // The list is not cleared between the taps: the first tap gives first and second, the
        // second tap only first. That second tap also removes a listener that is already gone,
        // which must do no harm.
        Assert.Equal(["first", "second", "first"], heard);
    }

    [Fact]
    public void A_button_that_takes_no_input_shows_it_and_does_not_click()
    {
        var button = CentreButton();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        _ui.Tap(540f, 960f);

        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_subclass_acts_on_the_press_after_the_buttons_own_handling()
    {
        var hold = DefaultControls.CreateButton<HoldButton>(_ui.Canvas.SceneObject, "Hold", "Hold", new Vector2(300f, 100f));
        _ui.Down(540f, 960f);
        _ui.Up(540f, 960f);
        Assert.Equal(["down pressed=True", "up pressed=False"], hold.Seen);
    }

    private sealed class HoldButton : Button
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// The base call comes first because it sets IsPressed; noting the state before it would
        /// record the old value.
        /// </summary>
        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            Seen.Add($"down pressed={IsPressed}");
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            Seen.Add($"up pressed={IsPressed}");
        }
    }

    [Fact]
    public void A_button_switched_off_while_held_loses_its_pressed_look()
    {
        var button = CentreButton();
        _ui.Down(540f, 960f);
        // No Up follows the Down, so switching the object off is what has to end the press, and
        // switching it on again must not bring it back.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Tint);
    }

    private Slider CentreSlider(float min = 0f, float max = 100f, float value = 50f) =>
        DefaultControls.CreateSlider(_ui.Canvas.SceneObject, "Slider", new Vector2(400f, 60f), min, max, value);

    [Theory]
    [InlineData(25f, 25f)]
    [InlineData(-5f, 0f)]
    [InlineData(140f, 100f)]
    [InlineData(100f, 100f)]
    public void A_slider_keeps_its_value_inside_its_range(float set, float expected)
    {
        // The slider starts at 50 and none of the cases ends there, so exactly one event is
        // expected. It carries the limited value: setting 140 is reported as 100.
        var slider = CentreSlider();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void Setting_the_same_value_again_or_setting_it_quietly_raises_nothing()
    {
        var slider = CentreSlider();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // 50 is the starting value, so this is no change. The quiet setter does change the value,
        // to 70 in a range of 0 to 100, which is 0.7 normalized.
        slider.Value = 50f;
        slider.SetValueWithoutNotify(70f);
        Assert.Empty(changes);
        Assert.Equal(70f, slider.Value);
        Assert.Equal(0.7f, slider.NormalizedValue, 1e-6f);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_reports_it()
    {
        var slider = CentreSlider(value: 80f);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // 80 no longer fits under 60, so lowering the limit changes the value, and listeners hear
        // of it as they would of a direct assignment.
        slider.MaxValue = 60f;
        Assert.Equal([60f], changes);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
        Assert.Equal(60f, slider.Value);
    }

    [Fact]
    public void Touching_and_dragging_a_slider_sets_the_value_under_the_finger_also_beyond_its_ends()
    {
        var slider = CentreSlider(min: -180f, max: 180f, value: 0f);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The strip runs from 340 to 740, so 440 is (440 - 340) / 400 = 0.25 of the way and gives
        // -180 + 0.25 * 360 = -90; 640 gives 0.75 and so 90. At 900 the fraction is held at 1,
        // hence 180. By then the finger has left the 60-high strip too, so the drag must stay with
        // the slider. Lifting at the same point adds no event.
        _ui.Down(440f, 960f); // left quarter of the 400-wide strip centred at 540
        _ui.Move(640f, 980f); // right quarter
        _ui.Move(900f, 1200f); // far past the right end
        _ui.Up(900f, 1200f);

        Assert.Equal([-90f, 90f, 180f], changes);
        Assert.Equal(new Vector2(1f, 0.5f), slider.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void A_slider_of_whole_numbers_rounds()
    {
        var slider = CentreSlider();
        slider.WholeNumbers = true;
        slider.Value = 33.6f;
        Assert.Equal(34f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_tap_and_reports_the_new_state()
    {
        var toggle = DefaultControls.CreateToggle(_ui.Canvas.SceneObject, "Switch", new Vector2(120f, 64f), isOn: true);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        _ui.Tap(540f, 960f);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.OnGraphic!.Enabled);
        // The knob's horizontal anchor is 0, the left end, when off and 1, the right end, when on.
        Assert.Equal(0f, toggle.Knob!.AnchorMin.X);

        _ui.Tap(540f, 960f);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.OnGraphic.Enabled);
        Assert.Equal(1f, toggle.Knob.AnchorMin.X);
        Assert.Equal([false, true], states);
    }

    [Fact]
    public void Setting_a_toggle_to_its_state_or_quietly_raises_nothing()
    {
        var toggle = DefaultControls.CreateToggle(_ui.Canvas.SceneObject, "Switch", new Vector2(120f, 64f), isOn: false);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(states);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_label_shows_its_text_and_hides_with_its_object()
    {
        var label = DefaultControls.CreateLabel(_ui.Canvas.SceneObject, "Popup", "", new Vector2(600f, 80f));
        label.Text = "Cube が選択されました";
        label.SceneObject.SetActive(false);

        var drawn = new List<Graphic>();
        _ui.Canvas.GetGraphics(drawn);
        Assert.DoesNotContain(label, drawn);

        label.SceneObject.SetActive(true);
        _ui.Canvas.GetGraphics(drawn);
        Assert.Contains(label, drawn);
        Assert.Equal("Cube が選択されました", label.Text);
    }

    [Fact]
    public void Graphics_are_listed_in_drawing_order_parents_first()
    {
        var button = CentreButton();
        var slider = CentreSlider();
        var drawn = new List<Graphic>();
        _ui.Canvas.GetGraphics(drawn);
        // An object comes before its children, and its whole subtree before the next sibling: the
        // button and its text, then the slider and its parts.
        Assert.Equal(["Button", "Text", "Slider", "Track", "Fill", "Handle"], drawn.Select(g => g.Name));
    }

    public static TheoryData<string> Touches => ["label text", "image colour", "slider value", "toggle state", "button interactable", "rectangle size"];

    [Theory]
    [MemberData(nameof(Touches))]
    public void Ui_elements_refuse_to_be_touched_from_another_thread(string touch)
    {
        var label = DefaultControls.CreateLabel(_ui.Canvas.SceneObject, "Label", "before", new Vector2(100f, 50f));
        var slider = CentreSlider();
        var toggle = DefaultControls.CreateToggle(_ui.Canvas.SceneObject, "Switch", new Vector2(120f, 64f), isOn: false);
        var button = CentreButton();
        // The last arm serves the rectangle size and also any name without an arm of its own, so a
        // new entry in Touches needs an arm here too.
        Action action = touch switch
        {
            "label text" => () => label.Text = "after",
            "image colour" => () => button.GetComponent<Image>()!.Color = Color.Red,
            "slider value" => () => slider.Value = 10f,
            "toggle state" => () => toggle.IsOn = true,
            "button interactable" => () => button.Interactable = false,
            _ => () => label.RectTransform.SizeDelta = Vector2.One,
        };

        var caught = OtherThread.Run(action);

        Assert.IsType<InvalidOperationException>(caught);
        // The refusal must come before the value is stored, so the controls still hold what they
        // were created with.
        Assert.Equal("before", label.Text);
        Assert.Equal(50f, slider.Value);
        Assert.False(toggle.IsOn);
        Assert.True(button.Interactable);
    }
}
