using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.Controller;

/// <summary>
/// Main Scene as the app builds it: the ray points at the green cube and the user taps the phone's
/// touchpad once, through the UI event system, the companion, the input system and the ray interactor.
/// </summary>
// The rig captures the process-wide log; the scenario also sets the provider's shared plugin.
[Collection(ProcessWide.Name)]
public sealed class OneTapScenarioTests : IDisposable
{
    private const float Step = 1f / 60f;
    // Inside the touchpad rectangle, in screen pixels from the lower-left (the screen is the reference size).
    private static readonly Vector2 OnTouchpad = new(400f, 600f);

    private readonly LogCapture _log = LogCapture.Start();
    private readonly Engine _engine = new(FrameClock.Fixed(Step));

    public OneTapScenarioTests()
    {
        HalvoPluginProvider.UseForTests(new HalvoPluginSimulator());
        AppScenes.Register(_engine.Scenes);
        UiSystem.For(_engine).ScreenSize = PhoneScreen.ReferenceSize;
        _engine.Scenes.LoadNow(AppScenes.MainScene);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        _log.Dispose();
    }

    private sealed record Frame(int Number, float Time, bool Click, string? Selected, Gradient Line, Gradient Valid, Gradient Invalid);

    [Fact]
    public void One_tap_gives_nothing_for_the_window_then_a_one_frame_select_in_the_select_colour()
    {
        // A second in: a tap within 0.3 s of the start would count its window from the start.
        _engine.Run(60);
        var ray = _engine.FindFirst<XRRayInteractor>()!;
        var visual = ray.GetComponent<XRInteractorLineVisual>()!;
        var line = ray.GetComponent<LineRenderer>()!;
        var device = InputSystem.For(_engine).GetDevice<CanvasControllerCompanionInputDevice>()!;
        var touchpad = _engine.FindFirst<TouchpadRayDragHandler>()!;
        Assert.Equal("Green Cube", ray.Hovered?.Name);
        var validBase = visual.ValidColorGradient;
        var invalidBase = visual.InvalidColorGradient;
        Assert.Same(validBase, line.ColorGradient);

        var pointer = UiSystem.For(_engine).Pointer;
        pointer.QueueDown(OnTouchpad);
        pointer.QueueUp(OnTouchpad);
        float tapTime = _engine.Clock.Time + Step;
        var frames = new List<Frame>();
        for (int i = 0; i < 40; i++)
        {
            _engine.Step();
            frames.Add(new Frame(i, _engine.Clock.Time, device.touchpadClick.IsPressed, ray.Selected?.Name, line.ColorGradient, visual.ValidColorGradient, visual.InvalidColorGradient));
        }

        var clicks = frames.Where(f => f.Click).ToList();
        var click = Assert.Single(clicks);
        // Nothing while the window runs.
        Assert.All(frames.Where(f => f.Time - tapTime <= TouchpadRayDragHandler.MultiTapThreshold), f =>
        {
            Assert.False(f.Click);
            Assert.Null(f.Selected);
        });
        // The click's frame: the cube is selected and the ray drawn in the select colour.
        Assert.True(click.Time - tapTime > TouchpadRayDragHandler.MultiTapThreshold);
        Assert.Equal("Green Cube", click.Selected);
        Assert.NotSame(validBase, click.Valid);
        Assert.Same(click.Valid, click.Line);
        Assert.Same(invalidBase, click.Invalid);
        Assert.Equal(new Color(1f, 0.7f, 0.1f), click.Line.Evaluate(0.5f));
        // The release, a frame later, deselects and restores both gradients.
        var after = frames[click.Number + 1];
        Assert.Null(after.Selected);
        Assert.Same(validBase, after.Valid);
        Assert.Same(invalidBase, after.Invalid);
        Assert.Same(validBase, after.Line);
        Assert.Equal(0, touchpad.TapCount);
        Assert.Empty(_log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Dragging_on_the_touchpad_turns_the_ray_off_the_cube_and_the_mode_buttons_switch_and_re_level()
    {
        _engine.Run(3);
        var ray = _engine.FindFirst<XRRayInteractor>()!;
        var pointer = UiSystem.For(_engine).Pointer;
        pointer.QueueDown(OnTouchpad);
        _engine.Step();
        pointer.QueueMove(OnTouchpad + new Vector2(0f, 40f));
        _engine.Step();
        pointer.QueueMove(OnTouchpad + new Vector2(300f, 40f));
        _engine.Step();
        pointer.QueueUp(OnTouchpad + new Vector2(300f, 40f));
        _engine.Step();
        Assert.Null(ray.Hovered);
        Assert.True(ray.Transform.Forward.X > 0.3f, $"{ray.Transform.Forward}");

        Click("Gyro Mode Button");
        _engine.Step();
        Assert.True(Find("Gyro Mode").ActiveInHierarchy);
        Assert.False(Find("Touchpad Ray Mode").ActiveInHierarchy);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Transform.Forward) < 1e-4f, $"{ray.Transform.Forward}");
        Assert.Equal(PhoneController.GyroModeHint, Find("Mode").GetComponent<TextLabel>()!.Text);

        Click("Touchpad Mode Button");
        _engine.Step();
        Assert.True(Find("Touchpad Ray Mode").ActiveInHierarchy);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Transform.Forward) < 1e-4f);
    }

    private void Click(string name) => Find(name).GetComponent<Button>()!.OnClick.Invoke();

    private SceneObject Find(string name) => SceneSearch.Find(_engine, name);
}
