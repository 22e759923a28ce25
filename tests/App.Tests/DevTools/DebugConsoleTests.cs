/*
 * Checks how presses of a phone button make, place, toggle and configure the debug console's HUD.
 * The constructor builds the button on a phone canvas. Each test then calls CreateConsole, which
 * builds the XR origin, head camera and console and runs one engine step, and only after that
 * calls Press. Engine, button and camera are shared through fields, and the log capture is read
 * for the warnings or errors a press leaves behind.
 */
using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>The console's presses in a scene with an XR origin whose head camera the HUD hangs under.</summary>
[Collection(ProcessWide.Name)]
public sealed class DebugConsoleTests : IDisposable
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly LogCapture _log = LogCapture.Start();
    private readonly Button _button;
    /// <summary>
    /// Set by CreateConsole and left null when the origin or its camera is left out, so only tests
    /// that keep both defaults may dereference it.
    /// </summary>
    private Camera? _camera;

    public DebugConsoleTests()
    {
        var phone = DefaultControls.CreateScreenCanvas(_engine, "Phone", new System.Numerics.Vector2(1080, 1920));
        _button = DefaultControls.CreateButton(phone.SceneObject, "HUD Button", "HUD", new System.Numerics.Vector2(200, 100));
    }

    public void Dispose() => _log.Dispose();

    /// <param name="monitoring">Handed to the console; null leaves the scene's default.</param>
    private DebugConsole CreateConsole(bool withOrigin = true, bool withCamera = true, Action<DebugConsole>? configure = null, bool originActive = true, bool? monitoring = false)
    {
        if (withOrigin)
        {
            var origin = new SceneObject(_engine, "XR Origin");
            // Switched off before the head is added beneath it, so with originActive false the
            // head camera sits in an inactive branch as well.
            origin.SetActive(originActive);
            var head = new SceneObject(_engine, "Main Camera", origin);
            head.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.6f, 0f);
            _camera = withCamera ? head.AddComponent<Camera>() : null;
            origin.AddComponent<XROrigin>(o => o.Camera = _camera);
        }

        var console = new SceneObject(_engine, "Debug Console").AddComponent<DebugConsole>(c =>
        {
            c._hmdTemplate = DebugHudTemplate.Create();
            c._toggleHUDButton = _button;
            // The parameter defaults to false, so a test gets monitoring only by asking for it; an
            // explicit null keeps the value the component already has.
            c._enableHalvoMonitoring = monitoring ?? c._enableHalvoMonitoring;
            // Runs last, so a test's own settings win over the three assignments above.
            configure?.Invoke(c);
        });
        _engine.Step();
        return console;
    }

    private void Press() => _button.OnClick.Invoke();

    /// <summary>
    /// Counts inactive HUDs too. One that is hidden or sits under an inactive origin would
    /// otherwise be missed, and a duplicate could go unnoticed.
    /// </summary>
    private int HudCount => _engine.FindAll<DebugHUD>(includeInactive: true).Count;

    /// <summary>
    /// The inactive case requires the console to find the origin and hang the HUD under its camera
    /// even when the origin is switched off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_press_creates_one_HUD_under_the_head_camera_and_shows_it_later_presses_flip_it(bool originActive)
    {
        var console = CreateConsole(originActive: originActive);

        Press();
        var hud = console.HUD!;
        Assert.Equal(1, HudCount);
        Assert.Equal(DisplayMode.Left, hud.CurrentDisplayMode);
        Assert.Same(_camera!.Transform, hud.Transform.Parent);
        Assert.Equal(DebugHudTemplate.LocalPosition, hud.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Quaternion.Identity, hud.Transform.LocalRotation);

        Press();
        Assert.Equal(DisplayMode.None, hud.CurrentDisplayMode);
        Press();
        Assert.Equal(DisplayMode.Left, hud.CurrentDisplayMode);
        Assert.Same(hud, console.HUD);
        Assert.Equal(1, HudCount);
        Assert.Empty(_log.MessagesAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, false, "XROrigin not found.")]
    [InlineData(true, false, "Camera not found.")]
    public void Without_an_origin_or_its_camera_each_press_warns_once_and_creates_nothing(bool withOrigin, bool withCamera, string warning)
    {
        var console = CreateConsole(withOrigin, withCamera);

        // Two presses give two warnings: a failed press must leave nothing behind that would
        // silence or satisfy the next one.
        Press();
        Press();

        Assert.Equal([warning, warning], _log.MessagesAt(LogLevel.Warning));
        Assert.Equal(0, HudCount);
        Assert.Null(console.HUD);
    }

    [Fact]
    public void A_HUD_destroyed_with_its_camera_is_made_anew_at_the_next_press()
    {
        var console = CreateConsole();
        Press();
        var first = console.HUD;
        // The HUD is a child of the camera's object and goes with it; the step lets the
        // destruction take effect before the next press.
        _camera!.SceneObject.Destroy();
        _engine.Step();

        var head = new SceneObject(_engine, "New Camera");
        // The new camera is not placed under the origin. Only the origin's Camera property leads
        // to it, so the console has to go by that property and not by the hierarchy.
        _engine.FindFirst<XROrigin>(includeInactive: true)!.Camera = head.AddComponent<Camera>();
        Press();

        Assert.NotSame(first, console.HUD);
        Assert.Equal(DisplayMode.Left, console.HUD!.CurrentDisplayMode);
        Assert.Equal(1, HudCount);
    }

    [Fact]
    public void The_settings_reach_the_HUD_at_each_press_and_a_change_waits_for_the_next()
    {
        var console = CreateConsole(configure: c =>
        {
            c._hudUpdateInterval = 0.5f;
            c._fpsBufferSize = 4;
        });
        Press();
        var hud = console.HUD!;
        Assert.Equal((0.5f, 4), (hud.UpdateInterval, hud.FpsBufferSize));
        Assert.False(hud.EnableHalvoMonitoring);

        console._hudUpdateInterval = 2f;
        console._fpsBufferSize = 8;
        Assert.Equal((0.5f, 4), (hud.UpdateInterval, hud.FpsBufferSize));

        // This second press hides the HUD, yet the settings are still handed over: they go along
        // with each press, not only with one that shows it.
        Press();
        Assert.Equal((2f, 8), (hud.UpdateInterval, hud.FpsBufferSize));
    }

    [Fact]
    public void Every_press_starts_the_frame_time_averages_again_from_zeros()
    {
        var console = CreateConsole();
        Press();
        var timings = FrameTimingManager.Of(_engine);
        // Fills all 32 slots of the default ring with 16 ms, so an average that was not restarted
        // would read 16.0ms at the end.
        for (int i = 0; i < 32; i++)
        {
            timings.RecordFrame(new FrameTiming(16, 0, i));
            _engine.Step();
        }

        // One press hides the HUD and the next shows it again. The single frame recorded
        // afterwards is then alone in the ring: 16 / 32 = 0.5 ms.
        Press();
        Press();
        timings.RecordFrame(new FrameTiming(16, 0, 99));
        _engine.Run(70);

        Assert.Equal("0.5ms", console.HUD!._cpuText!.Text);
    }

    /// <summary>
    /// The null row expects the same as true, which pins the console's own default to monitoring
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_HUD_the_console_creates_monitors_the_glasses_by_default_and_only_when_told(bool? monitoring, bool shown)
    {
        using var glasses = new VirtualGlasses();
        // The Java runtime is shared by the process, so it is emptied before these glasses are
        // attached and registered, and both happen before the console can create a HUD.
        JavaRuntime.Reset();
        glasses.AttachTo(_engine);
        HalvoLibraryClass.Register(glasses);
        try
        {
            glasses.SetBatteryLevel(85);
            var console = CreateConsole(monitoring: monitoring);
            Press();
            _engine.Run(2);

            glasses.MakeGesture(TouchPadGesture.SwipeUp);
            // Past the HUD's first battery read, 10 seconds after its creation.
            _engine.Run(10 * 60);

            var hud = console.HUD!;
            var labels = (hud._touchTypeText!.Text, hud._touchOperationText!.Text, hud._batteryText!.Text);
            Assert.Equal(shown ? ("Swipe", "Up", "85%") : (DebugHudTemplate.NoValue, DebugHudTemplate.NoValue, DebugHudTemplate.NoValue), labels);
            Assert.Empty(_log.MessagesAt(LogLevel.Error));
        }
        finally
        {
            // In a finally block, so a failed assertion cannot leave the engine running or the
            // Java runtime filled for the next test. The glasses are disposed after this, when the
            // method's using ends.
            _engine.Shutdown();
            JavaRuntime.Reset();
        }
    }

    [Fact]
    public void With_monitoring_the_HUD_is_told_before_its_start_up_step_and_the_console_lets_go_of_its_button_when_destroyed()
    {
        var console = CreateConsole(configure: c => c._enableHalvoMonitoring = true);

        Press();
        var hud = console.HUD!;
        // Read with no engine step since the press, so the flag must have been set during the
        // press itself.
        Assert.True(hud.EnableHalvoMonitoring);

        console.SceneObject.Destroy();
        _engine.Step();
        // The HUD hangs under the camera and outlives the console. A listener still on the button
        // would flip it to None here.
        Press();
        Assert.Equal(DisplayMode.Left, hud.CurrentDisplayMode);
    }
}
