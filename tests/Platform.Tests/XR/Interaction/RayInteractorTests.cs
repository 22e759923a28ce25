/*
 * Tests XRRayInteractor from end to end: hovering, selecting with a trigger, the drawn line, the
 * controller's pose and pressing UI. The constructor registers a small input device, binds its
 * trigger to the select action of a TrackedController, and puts the ray and its line on the same
 * object. Press queues a trigger state and steps a frame, while Cube adds targets. Hover and
 * select events are written to one shared list in the order they are raised, so tests can compare
 * both the events and their order.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Platform.Tests.XR.Interaction;

/// <summary>
/// The state is a single 4-byte integer at offset 0 with the trigger in its lowest bit, so a value
/// of 1 means pressed and 0 means released.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct TriggerState : IInputStateTypeInfo
{
    [InputControl(Name = "trigger", Layout = "Button", Bit = 0)]
    [FieldOffset(0)]
    public int buttons;

    /// <summary>
    /// The four-character tag that tells the input system which state format this memory holds.
    /// </summary>
    public readonly FourCC format => new('T', 'R', 'I', 'G');
}

/// <summary>
/// The device needs no members of its own, since its trigger control comes from the attributes on
/// TriggerState.
/// </summary>
[InputControlLayout(StateType = typeof(TriggerState))]
public sealed class TriggerDevice : InputDevice;

public sealed class RayInteractorTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly InputSystem _input;
    private readonly TriggerDevice _trigger;
    private readonly XRRayInteractor _ray;
    private readonly XRInteractorLineVisual _line;
    /// <summary>
    /// Tests compare the whole list, so an event raised twice or out of turn fails them as well as
    /// a missing one.
    /// </summary>
    private readonly List<string> _events = [];

    public RayInteractorTests()
    {
        _input = InputSystem.For(_engine);
        // The layout is registered before a device is made from it and before the action's path
        // names it.
        _input.RegisterLayout<TriggerDevice>();
        _trigger = _input.AddDevice<TriggerDevice>();
        var pointer = new SceneObject(_engine, "Pointer");
        pointer.AddComponent<TrackedController>(c => c.selectAction = new InputAction("Select", "<TriggerDevice>/trigger"));
        _ray = pointer.AddComponent<XRRayInteractor>(r => r.MaxRaycastDistance = 10f);
        pointer.AddComponent<LineRenderer>();
        _line = pointer.AddComponent<XRInteractorLineVisual>();
        _ray.HoverEntered.AddListener(a => _events.Add($"hover {a.InteractableObject.Name}"));
        _ray.HoverExited.AddListener(a => _events.Add($"unhover {a.InteractableObject.Name}"));
        _ray.SelectEntered.AddListener(a => _events.Add($"select {a.InteractableObject.Name} by {a.InteractorObject.Name}"));
        _ray.SelectExited.AddListener(a => _events.Add($"deselect {a.InteractableObject.Name}"));
    }

    private XRSimpleInteractable Cube(string name, Vector3 position)
    {
        var cube = new SceneObject(_engine, name);
        cube.Transform.Position = position;
        cube.AddComponent<BoxCollider>();
        return cube.AddComponent<XRSimpleInteractable>();
    }

    /// <summary>
    /// Queuing alone changes nothing that the tests look at; the step lets the input system take
    /// the state in and the ray act on it. The trigger then keeps its state until the next call.
    /// </summary>
    private void Press(bool down)
    {
        _input.QueueStateEvent(_trigger, new TriggerState { buttons = down ? 1 : 0 });
        _engine.Step();
    }

    [Fact]
    public void The_nearest_hit_wins_whatever_order_the_interactables_came_in()
    {
        // Far is added first, so taking the first hit would give the wrong cube. Aside has the
        // smallest z, but its box spans x 2.5 to 3.5 and misses the ray.
        Cube("Far", new Vector3(0, 0, 8));
        Cube("Near", new Vector3(0, 0, 3));
        Cube("Aside", new Vector3(3, 0, 1));

        _engine.Step();

        Assert.Equal("Near", _ray.Hovered?.Name);
        Assert.Equal(new Vector3(0, 0, 2.5f), _ray.HitPoint);
        Assert.Equal(["hover Near"], _events);
    }

    [Fact]
    public void Boxes_under_different_parents_in_any_order_each_meet_the_ray_in_their_own_space()
    {
        var near = new SceneObject(_engine, "Near Group");
        near.Transform.Position = new Vector3(0, 0, 4);
        near.Transform.EulerAngles = new Vector3(0, 90, 0);
        var far = new SceneObject(_engine, "Far Group");
        far.Transform.Position = new Vector3(0, 0, 6);
        far.Transform.LocalScale = new Vector3(2f);
        // The groups alternate so that a ray converted for one parent and wrongly reused for the
        // next cube would show. Near Hit has its face at 4 - 0.5 = 3.5. Far A is doubled in size,
        // so its face is at 6 - 1 = 5. Near Miss lies 2 m above the ray, and Far B ends up at x 6
        // because its parent's scale doubles the offset.
        foreach (var (group, name, place) in new[] { (far, "Far A", Vector3.Zero), (near, "Near Miss", new Vector3(0, 2, 0)), (far, "Far B", new Vector3(3, 0, 0)), (near, "Near Hit", Vector3.Zero) })
        {
            var cube = new SceneObject(_engine, name, group);
            cube.Transform.LocalPosition = place;
            cube.AddComponent<BoxCollider>();
            cube.AddComponent<XRSimpleInteractable>();
        }

        _engine.Step();

        Assert.Equal("Near Hit", _ray.Hovered?.Name);
        // The turned parent brings rounding into the distance, hence a tolerance instead of an
        // exact comparison.
        Assert.True(MathF.Abs(_ray.HitDistance - 3.5f) < 1e-4f, $"{_ray.HitDistance}");
    }

    [Fact]
    public void Select_takes_the_hovered_interactable_while_pressed_and_lets_go_on_release()
    {
        var cube = Cube("Cube", new Vector3(0, 0, 3));
        var own = new List<string>();
        cube.SelectEntered.AddListener(a => own.Add($"entered {a.InteractorObject.Name}"));
        cube.SelectExited.AddListener(a => own.Add($"exited {a.InteractableObject.Transform.Position.Z}"));
        _engine.Step();

        Press(true);
        Assert.Same(cube, _ray.Selected);
        Assert.True(cube.IsSelected);
        // No new input is queued for this frame, so it shows that the selection holds for as long
        // as the trigger stays down.
        _engine.Step();
        Assert.True(_ray.HasSelection);
        Press(false);

        Assert.False(cube.IsSelected);
        Assert.Equal(["hover Cube", "select Cube by Pointer", "deselect Cube"], _events);
        Assert.Equal(["entered Pointer", "exited 3"], own);
    }

    [Fact]
    public void Pressing_with_nothing_hovered_selects_nothing_even_when_a_target_comes_under_the_held_ray()
    {
        // The press comes while nothing is hovered. A selection needs the trigger to go down on a
        // target, so the cube that appears later is hovered but not selected.
        Press(true);
        Cube("Cube", new Vector3(0, 0, 3));
        _engine.Step();

        Assert.Null(_ray.Selected);
        Assert.Equal(["hover Cube"], _events);
    }

    [Fact]
    public void Turning_away_moves_the_hover_and_a_handler_removed_by_component_and_operation_hears_no_more()
    {
        Cube("Ahead", new Vector3(0, 0, 3));
        Cube("Right", new Vector3(3, 0, 0));
        var listener = new SceneObject(_engine, "Listener").AddComponent<HoverCounter>();
        _ray.HoverEntered.AddListener(listener.OnHoverEntered);
        _engine.Step();

        // This makes a new delegate that is not the same object as the one added. Removal has to
        // match it by target and method, and the count of 1 shows that it did.
        _ray.HoverEntered.RemoveListener(listener.OnHoverEntered);
        // A turn of 90 degrees about y points the ray along +x at Right. The exit from the old
        // target is reported before the entry to the new one.
        _ray.Transform.EulerAngles = new Vector3(0, 90, 0);
        _engine.Step();

        Assert.Equal(["hover Ahead", "unhover Ahead", "hover Right"], _events);
        Assert.Equal(1, listener.Count);
    }

    [Fact]
    public void The_line_runs_to_the_hit_in_the_valid_gradient_or_its_full_length_in_the_invalid_one()
    {
        var valid = Gradient.Solid(Color.Green);
        var invalid = Gradient.Solid(Color.Red);
        _line.ValidColorGradient = valid;
        _line.InvalidColorGradient = invalid;
        var lineRenderer = _line.GetComponent<LineRenderer>()!;

        _engine.Step();
        Assert.Same(invalid, lineRenderer.ColorGradient);
        // With nothing hit the line ends at the ray's full reach of 10 m. Once a cube stands at z
        // 3, it ends at that cube's near face, 2.5.
        Assert.Equal(new Vector3(0, 0, 10), lineRenderer.EndPoint);

        Cube("Cube", new Vector3(0, 0, 3));
        _engine.Step();
        Assert.Same(valid, lineRenderer.ColorGradient);
        Assert.Equal(new Vector3(0, 0, 2.5f), lineRenderer.EndPoint);

        // Held by reference: a new gradient set between frames shows in the next.
        var other = Gradient.Solid(Color.Blue);
        _line.ValidColorGradient = other;
        _engine.Step();
        Assert.Same(other, lineRenderer.ColorGradient);
    }

    [Fact]
    public void A_disabled_interactable_is_dropped_from_hover_and_selection()
    {
        var cube = Cube("Cube", new Vector3(0, 0, 3));
        _engine.Step();
        Press(true);

        // The trigger is still held, so it is the disabling that ends the selection, not a
        // release. The hover exit is raised before the selection exit.
        cube.Enabled = false;
        _engine.Step();

        Assert.Null(_ray.Selected);
        Assert.Null(_ray.Hovered);
        Assert.Equal(["hover Cube", "select Cube by Pointer", "unhover Cube", "deselect Cube"], _events);
    }

    [Fact]
    public void The_tracked_controller_takes_its_pose_from_its_source()
    {
        var hand = new SceneObject(_engine, "Hand");
        // The hand looks along +x, and Right shares its y and z, so the ray meets the cube only if
        // it has taken both position and rotation from the hand. One step is enough, which means
        // the pose is taken before the ray casts in that frame.
        hand.Transform.Position = new Vector3(1, 2, 3);
        hand.Transform.EulerAngles = new Vector3(0, 90, 0);
        _ray.GetComponent<TrackedController>()!.poseSource = hand.Transform;
        Cube("Right", new Vector3(5, 2, 3));

        _engine.Step();

        Assert.Equal("Right", _ray.Hovered?.Name);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), _ray.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void The_ray_presses_a_world_canvas_in_front_of_a_cube_through_the_UI_pointer_events()
    {
        // The canvas at z 4 lies nearer than the cube's face at 5.5, so the UI takes the ray and
        // the cube is not hovered. At a scale of 0.005, its 400 units make a panel 2 m wide.
        Cube("Behind", new Vector3(0, 0, 6));
        var canvas = Platform.UI.DefaultControls.CreateWorldCanvas(_engine, "Panel", new Vector2(400f, 400f), 0.005f);
        canvas.Transform.Position = new Vector3(0, 0, 4);
        var button = Platform.UI.DefaultControls.CreateButton(canvas.SceneObject, "Button", "Press", new Vector2(200f, 200f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _engine.Run(2);

        Assert.True(_ray.IsOverUi);
        Assert.Null(_ray.Hovered);
        Assert.Equal(new Vector3(0, 0, 4), _ray.HitPoint);
        Press(true);
        _engine.Step();
        Assert.True(button.IsPressed);
        Press(false);
        _engine.Step();

        // Pressing and releasing over the button make one click. The same trigger is also the
        // select action, yet nothing is selected, and the line shows the valid gradient although
        // no interactable is hit.
        Assert.Equal(1, clicks);
        Assert.Null(_ray.Selected);
        Assert.Same(_line.ValidColorGradient, _line.GetComponent<LineRenderer>()!.ColorGradient);
    }

    /// <summary>
    /// Gives the handler a component as its target, which lets the removal test pass the same
    /// method twice and count the calls that got through.
    /// </summary>
    public sealed class HoverCounter : Component
    {
        public int Count { get; private set; }

        public void OnHoverEntered(HoverEnterEventArgs args) => Count++;
    }
}
