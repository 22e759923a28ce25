/*
 * Checks when ControllerStateView reports HasChanged. The engine, its input system and the view
 * are shared by a test's steps, and xUnit builds them anew for each case, so no change carries
 * over. A change is made, the engine steps so that it takes effect, HasChanged is read, and a draw
 * clears it again. The size test builds its own engine on the window's thread instead and measures
 * the inset.
 */
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Desktop.Controller;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Sensors;

namespace HalvoCompanion.Desktop.Tests.Controller;

/// <summary>
/// The controller's state lies over the glasses' view, which the window draws again only on a change:
/// each value on its lines must count as one, or the view keeps showing the old state.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ControllerStateViewChangeTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly InputSystem _input;
    private readonly ControllerStateView _view;

    /// <summary>
    /// The input device is set up before the view is made, and the gyroscope is switched on so that
    /// the cases can switch it off or give it a rate.
    /// </summary>
    public ControllerStateViewChangeTests()
    {
        _input = InputSystem.For(_engine);
        CanvasControllerCompanionInputDevice.InitializeInPlayer(_engine);
        _view = new ControllerStateView(_engine);
        Gyroscope.Of(_engine).Enabled = true;
    }

    /// <summary>
    /// Each case pairs a name for the failure message with an action that takes the test instance
    /// as its argument, since this static property has no engine of its own to act on.
    /// </summary>
    public static TheoryData<string, Action<ControllerStateViewChangeTests>> Changes => new()
    {
        { "menu pressed", t => t.Send(new() { buttons = 1 }) },
        { "touchpad clicked", t => t.Send(new() { buttons = 2 }) },
        { "finger moved on the touchpad", t => t.Send(new() { touchpadPosition = new Vector2(0.25f, -0.5f) }) },
        { "tracking state", t => t.Send(new() { trackingState = 3 }) },
        { "gyroscope switched off", t => Gyroscope.Of(t._engine).Enabled = false },
        { "gyroscope turned", t => Gyroscope.Of(t._engine).SetMeasuredRate(new Vector3(0f, 0f, 0.5f)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_a_shown_value_is_a_change_of_the_view(string change, Action<ControllerStateViewChangeTests> apply)
    {
        // Step and draw first, so that a change seen after the action can only come from the
        // action.
        _engine.Step();
        DrawnOffScreen();
        Assert.False(_view.HasChanged, "with nothing new the view still counts as changed");

        apply(this);
        _engine.Step();

        Assert.True(_view.HasChanged, $"{change}: the view would keep its old lines");
        DrawnOffScreen();
        Assert.False(_view.HasChanged, $"{change}: drawn again, the view still counts as changed");
    }

    [Fact]
    public void C_hides_the_state_and_shows_it_again_and_each_time_the_view_changes()
    {
        _engine.Step();
        DrawnOffScreen();
        var keys = new HostKeys();
        keys.Press(ControllerStateView.ToggleKey);

        // The same keys object, with the toggle key pressed, goes in twice, and each call to
        // HandleInput toggles once.
        _view.HandleInput(new PanelInput { HasKeyboard = true, Keys = keys });
        Assert.False(_view.IsShown);
        Assert.True(_view.HasChanged);
        // Without this draw the mark left by hiding would still be set, and the last assertion
        // would hold even if showing set none.
        DrawnOffScreen();

        _view.HandleInput(new PanelInput { HasKeyboard = true, Keys = keys });
        Assert.True(_view.IsShown);
        Assert.True(_view.HasChanged);
    }

    [WindowFact]
    public void At_1280x720_it_takes_under_a_quarter_of_the_view_s_width()
    {
        var view = WindowLayout.Compute(1280, 720).GlassesView;
        TestWindow.Run(() =>
        {
            // The scene's objects belong to the thread that made them: here, the window's.
            var engine = new Engine(FrameClock.Fixed());
            CanvasControllerCompanionInputDevice.InitializeInPlayer(engine);
            var inset = new ControllerStateView(engine);
            engine.Step();
            using var text = TextRenderer.Create();
            Raylib_cs.Raylib.BeginDrawing();
            inset.Draw(view, text);
            Raylib_cs.Raylib.EndDrawing();

            var place = inset.Place(view);
            // The lower bound of 1 keeps an empty inset from passing.
            Assert.InRange(place.Width, 1, view.Width / 4);
            Assert.True(place.Right <= view.Right && place.Bottom <= view.Bottom, $"the inset at {place} leaves the view {view}");
        });
    }

    // An empty region draws nothing, but the view notes what it shows, as it does on the window.
    private void DrawnOffScreen() => _view.Draw(default(PixelRect), null!);

    /// <summary>
    /// The state is only queued here; the engine step that follows delivers it.
    /// </summary>
    private void Send(CanvasControllerCompanionInputDeviceState state) =>
        _input.QueueStateEvent(_input.GetDevice<CanvasControllerCompanionInputDevice>()!, state);
}
