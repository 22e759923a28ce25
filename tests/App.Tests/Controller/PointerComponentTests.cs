/*
 * Checks the components around the pointer: the follower that keeps it at the head, the camera
 * lookup, the switch between gyro and touchpad mode, and the ray's colours during a selection. The
 * tests change the rig's scene, step the engine and compare the result. The colour tests go the
 * whole way from a companion send through the input queue and the select action to the interactor,
 * whose select events change the line's gradients. Gradients are compared by reference, so each
 * colour role has its own instance.
 */
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Tests.Controller;

// The rig captures the process-wide log; the scenario also sets the provider's shared plugin.
[Collection(ProcessWide.Name)]
public sealed class PointerComponentTests : IDisposable
{
    private readonly ControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The offset lowers the pointer by 0.5, from 1.7 to 1.2. In the last row position tracking is
    /// off, so the offset has no effect either and the pointer stays where the test put it.
    /// </summary>
    public static TheoryData<bool, bool, Vector3> Following => new()
    {
        // TrackPosition, UsePositionOffset; the pointer's place for a head at (0.3, 1.7, 0.2), tilted.
        { true, true, new(0.3f, 1.2f, 0.2f) },
        { true, false, new(0.3f, 1.7f, 0.2f) },
        { false, true, new(5f, 5f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Following))]
    public void The_pointer_follows_the_heads_position_along_world_y_whatever_the_tilt(bool trackPosition, bool useOffset, Vector3 expected)
    {
        var follower = _rig.Follower;
        follower.TrackPosition = trackPosition;
        follower.UsePositionOffset = useOffset;
        follower.Transform.Position = new Vector3(5f, 5f, 5f);
        _rig.Camera.Transform.Position = new Vector3(0.3f, 1.7f, 0.2f);
        // An offset along the tilted head's own axes would also shift x and z, and the expected
        // values rule that out.
        _rig.Camera.Transform.EulerAngles = new Vector3(40f, 20f, 30f);

        _rig.Engine.Step();

        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-5f, $"{follower.Transform.Position}");
    }

    [Fact]
    public void Rotation_is_copied_from_its_source_only_when_one_is_set()
    {
        var source = new SceneObject(_rig.Engine, "Source");
        source.Transform.EulerAngles = new Vector3(10f, 60f, 0f);
        // With the scene's defaults: rotation tracking is on.
        var follower = new SceneObject(_rig.Engine, "Gyro Pointer").AddComponent<XRCameraPoseFollower>();
        // With tracking on but no source, a frame must leave the rotation as it was.
        _rig.Engine.Step();
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);

        // Set after creation and effective one step later, so the source is looked at each frame
        // and not just at the start.
        follower._rotationTransform = source.Transform;
        _rig.Engine.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(source.Transform.Rotation, follower.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Without_a_camera_the_follower_logs_its_error_and_stays_disabled()
    {
        // The rig's engine has a head camera, so this case needs an engine without one. Its error
        // still reaches the rig's log, because the capture is process-wide.
        var engine = new Engine(FrameClock.Fixed());
        var follower = new SceneObject(engine, "Pointer").AddComponent<XRCameraPoseFollower>();
        // Two frames with a single expected message show that the error does not repeat.
        engine.Run(2);

        Assert.False(follower.Enabled);
        Assert.Equal(["No XR Camera in the scene"], _rig.Log.MessagesAt(LogLevel.Error));
    }

    public static TheoryData<string, bool> CameraUsers => new()
    {
        { "touchpad ray", false }, { "gyro", false }, { "follower", false },
        { "touchpad ray", true }, { "gyro", true }, { "follower", true },
    };

    [Theory]
    [MemberData(nameof(CameraUsers))]
    public void Each_user_keeps_the_scenes_camera_or_finds_the_head_camera_even_while_it_is_switched_off(string user, bool fromScene)
    {
        // Switched off before the components exist, so a lookup limited to active objects would
        // find nothing.
        _rig.Camera.SceneObject.SetActive(false);
        // This camera belongs to no XR origin, so a component that searched in spite of it would
        // end up with the rig's camera instead.
        var sceneCamera = fromScene ? new SceneObject(_rig.Engine, "Scene Camera").AddComponent<Camera>() : null;
        var host = new SceneObject(_rig.Engine, user);

        // Each camera is read straight after the component is added, with no step between, so the
        // search must happen during creation. The callback's assignment has to be in place before
        // that search for the scene's camera to be kept.
        var found = user switch
        {
            "touchpad ray" => host.AddComponent<TouchpadRayDragHandler>(h => h.xrCamera = sceneCamera).xrCamera,
            "gyro" => host.AddComponent<GyroToRotation>(g => (g.xrCamera, g.controllerRepresentation) = (sceneCamera, host)).xrCamera,
            _ => host.AddComponent<XRCameraPoseFollower>(f => f.xrCamera = sceneCamera).xrCamera,
        };

        Assert.Same(sceneCamera ?? _rig.Camera, found);
    }

    /// <summary>
    /// Builds both modes and their switcher. Without withReset the returned button is null, so such
    /// callers must not touch it.
    /// </summary>
    private (RayControlSwitcher Switcher, SceneObject Gyro, SceneObject Touch, GyroResetButton Reset) Switcher(bool withReset = true)
    {
        var gyroObject = new SceneObject(_rig.Engine, "Gyro Mode", _rig.Canvas.SceneObject);
        gyroObject.AddComponent<RectTransform>();
        var representation = new SceneObject(_rig.Engine, "Representation");
        gyroObject.AddComponent<GyroToRotation>(g => g.controllerRepresentation = representation);
        GyroResetButton reset = null!;
        if (withReset)
        {
            reset = DefaultControls.CreateButton<GyroResetButton>(gyroObject, "Reset", "Reset", new Vector2(100f, 100f));
        }

        // The touchpad moves under a parent of its own, and the switcher turns that parent on and
        // off, not the pad.
        _rig.Touchpad.Transform.SetParent(new SceneObject(_rig.Engine, "Touch Mode", _rig.Canvas.SceneObject).AddComponent<RectTransform>().Transform, false);
        var switcher = new SceneObject(_rig.Engine, "Switcher").AddComponent<RayControlSwitcher>(s =>
        {
            s.cameraPoseFollower = _rig.Follower;
            s.gyroPointerObject = gyroObject;
            s.touchpadRayPointerObject = _rig.Touchpad.Parent;
        });
        // Lets the new components get through their first frame before a test switches modes.
        _rig.Engine.Step();
        return (switcher, gyroObject, _rig.Touchpad.Parent!, reset);
    }

    [Fact]
    public void Gyro_mode_tracks_both_shows_only_the_gyro_object_and_clicks_its_reset_button()
    {
        var (switcher, gyro, touch, reset) = Switcher();
        int clicks = 0;
        reset.OnClick.AddListener(() => clicks++);
        // Starting from touchpad mode makes the gyro object inactive, so the first click below
        // depends on the object being switched on before its button is looked up.
        switcher.EnableTouchpadRayPointer();

        // The reset button is found once its object is active again; a second switch repeats it all.
        switcher.EnableGyroPointer();
        switcher.EnableGyroPointer();

        Assert.True(_rig.Follower.TrackPosition && _rig.Follower.TrackRotation);
        Assert.True(gyro.ActiveSelf);
        Assert.False(touch.ActiveSelf);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Touchpad_mode_tracks_position_only_shows_only_the_touchpad_and_levels_the_ray()
    {
        var (switcher, gyro, touch, _) = Switcher(withReset: false);
        // There is no reset button here, and switching to gyro mode must cope with that without
        // logging an error.
        switcher.EnableGyroPointer();
        // The head is turned 90 degrees and tilted up. With the tilt removed its forward is +X,
        // which the pitched and rolled follower must take over.
        _rig.Camera.Transform.EulerAngles = new Vector3(-30f, 90f, 0f);
        _rig.Follower.Transform.EulerAngles = new Vector3(45f, 0f, 20f);

        switcher.EnableTouchpadRayPointer();

        Assert.True(_rig.Follower.TrackPosition);
        Assert.False(_rig.Follower.TrackRotation);
        Assert.False(gyro.ActiveSelf);
        Assert.True(touch.ActiveSelf);
        Assert.True(Vector3.Distance(Vector3.UnitX, _rig.Follower.Transform.Forward) < 1e-5f);
        Assert.Empty(_rig.Log.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// Turns the rig's follower into a complete ray pointer with a cube to select.
    /// </summary>
    private sealed class RayFixture
    {
        public RayFixture(ControllerRig rig, Action<RayColorController>? configure = null)
        {
            var pointer = rig.Follower.SceneObject;
            // Bound to the touchpad click, so a companion touch with phase 1 selects and one with
            // phase 0 releases.
            pointer.AddComponent<TrackedController>(c => c.selectAction = new Platform.Input.InputAction("Select", "<CanvasControllerCompanionInputDevice>/touchpadClick"));
            Interactor = pointer.AddComponent<XRRayInteractor>();
            pointer.AddComponent<LineRenderer>();
            Line = pointer.AddComponent<XRInteractorLineVisual>(l =>
            {
                // The gradients exist already, since property initialisers run before the
                // constructor body.
                l.ValidColorGradient = ValidBase;
                l.InvalidColorGradient = InvalidBase;
            });
            Colors = pointer.AddComponent<RayColorController>(c =>
            {
                c.selectColor = Select;
                c.customValidColor = CustomValid;
                c.customInvalidColor = CustomInvalid;
                // Runs last, so a test's settings win over the defaults above.
                configure?.Invoke(c);
            });
            var cube = new SceneObject(rig.Engine, "Cube");
            // Lies ahead of the unturned pointer, so the ray hits it without aiming.
            cube.Transform.Position = new Vector3(0f, 1.1f, 2f);
            cube.AddComponent<BoxCollider>();
            cube.AddComponent<XRSimpleInteractable>();
        }

        /// <summary>
        /// A separate instance for each role lets the tests tell by reference which gradient is
        /// shown.
        /// </summary>
        public Gradient ValidBase { get; } = Gradient.Solid(Color.White);

        public Gradient InvalidBase { get; } = Gradient.Solid(Color.Red);

        public Gradient Select { get; } = Gradient.Solid(new Color(1f, 0.9f, 0f));

        public Gradient CustomValid { get; } = Gradient.Solid(Color.Green);

        public Gradient CustomInvalid { get; } = Gradient.Solid(Color.Gray);

        public XRRayInteractor Interactor { get; }

        public XRInteractorLineVisual Line { get; }

        public RayColorController Colors { get; }
    }

    public static TheoryData<bool, bool> CustomColours => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(CustomColours))]
    public void A_selection_shows_the_select_colour_and_its_end_brings_back_the_starting_gradients(bool customValid, bool customInvalid)
    {
        var ray = new RayFixture(_rig, c =>
        {
            c.isCustomValidColor = customValid;
            c.isCustomInvalidColor = customInvalid;
        });
        // Each flag picks the custom gradient for its own side only; what it picks is the state to
        // come back to after a selection.
        var startValid = customValid ? ray.CustomValid : ray.ValidBase;
        var startInvalid = customInvalid ? ray.CustomInvalid : ray.InvalidBase;
        _rig.Engine.Step();
        Assert.Same(startValid, ray.Line.ValidColorGradient);
        Assert.Same(startInvalid, ray.Line.InvalidColorGradient);

        _rig.Companion.SendTouchpadEvent(1, Vector2.Zero);
        _rig.Engine.Step();
        Assert.Equal("Cube", ray.Interactor.Selected?.Name);
        Assert.Same(ray.Select, ray.Line.ValidColorGradient);
        // A selection replaces the valid gradient alone.
        Assert.Same(startInvalid, ray.Line.InvalidColorGradient);
        // Whatever else changed the no-target colour meanwhile, the end of the selection sets it back too.
        ray.Line.InvalidColorGradient = Gradient.Solid(Color.Blue);

        _rig.Companion.SendTouchpadEvent(0, Vector2.Zero);
        _rig.Engine.Step();
        Assert.Null(ray.Interactor.Selected);
        Assert.Same(startValid, ray.Line.ValidColorGradient);
        Assert.Same(startInvalid, ray.Line.InvalidColorGradient);
        // The base gradient's own colour is checked too: the reference checks would still pass if
        // the select colour had been written into that object.
        Assert.Equal(Color.White, ray.ValidBase.Evaluate(0.5f));
    }

    [Fact]
    public void Disabling_and_enabling_the_colour_component_leaves_no_handler_behind()
    {
        var ray = new RayFixture(_rig);
        _rig.Engine.Step();

        // The component starts enabled and ends disabled, with two enablings in between, so
        // subscriptions and removals must balance.
        ray.Colors.Enabled = false;
        ray.Colors.Enabled = true;
        ray.Colors.Enabled = false;
        ray.Colors.Enabled = true;
        ray.Colors.Enabled = false;
        _rig.Companion.SendTouchpadEvent(1, Vector2.Zero);
        _rig.Engine.Step();

        // Had any enabling subscribed twice, one handler would outlive the last disabling and show the select colour.
        Assert.Equal("Cube", ray.Interactor.Selected?.Name);
        Assert.Same(ray.ValidBase, ray.Line.ValidColorGradient);
    }

    [Fact]
    public void Without_a_line_visual_the_colour_component_does_nothing()
    {
        // This pointer has neither a line nor a select action, so the test raises the select
        // events by hand.
        var pointer = new SceneObject(_rig.Engine, "Bare Pointer");
        var interactor = pointer.AddComponent<XRRayInteractor>();
        pointer.AddComponent<RayColorController>();
        _rig.Engine.Step();

        // Not subscribed: a selection has no line to colour and reaches nothing of it.
        interactor.SelectEntered.Invoke(new SelectEnterEventArgs());
        interactor.SelectExited.Invoke(new SelectExitEventArgs());
        // An exception or a logged error from a handler that expects a line would fail the test.
        Assert.Empty(_rig.Log.MessagesAt(LogLevel.Error));
    }
}
