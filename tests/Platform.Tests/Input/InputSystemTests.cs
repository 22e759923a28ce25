/*
 * Tests the input system from layout to action. A device class is registered as a layout, a device
 * is added, whole state records are queued for it, and Engine.Step applies them, after which its
 * controls and any bound InputAction give the new values. Registration must come before adding,
 * and values change only with a step. The last test concerns scene loading instead: class set-up
 * has to run before the first scene is built.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.Tests.Input;

public sealed class InputSystemTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly InputSystem _input;

    public InputSystemTests() => _input = InputSystem.For(_engine);

    /// <summary>
    /// Registers the layout first, because AddDevice refuses a device class whose layout is
    /// unknown.
    /// </summary>
    private TestPad AddPad()
    {
        _input.RegisterLayout<TestPad>();
        return _input.AddDevice<TestPad>();
    }

    [Fact]
    public void The_layout_comes_from_the_record_offsets_bits_display_names_and_kinds()
    {
        var layout = _input.RegisterLayout<TestPad>();

        Assert.Equal("TestPad", layout.Name);
        Assert.Equal(48, layout.StateSize);
        Assert.Equal("TPAD", layout.Format.ToString());
        // Each item gives name, display name, kind, byte offset and bit. South and east share
        // offset 0 and differ by bit. Place and turn name no kind in their attributes, so it comes
        // from the field's type. The last field ends at 44 + 4 = 48, the state size.
        Assert.Equal(
            [
                new InputControlItem("south", "South", "Button", 0, 0),
                new InputControlItem("east", "East", "Button", 0, 3),
                new InputControlItem("stick", "Stick", "Vector2", 8, 0),
                new InputControlItem("place", "Place", "Vector3", 16, 0),
                new InputControlItem("turn", "Turn", "Quaternion", 28, 0),
                new InputControlItem("mode", "Mode", "Integer", 44, 0),
            ],
            layout.Controls);
    }

    [Fact]
    public void Adding_a_device_builds_its_controls_before_its_finish_setup_runs()
    {
        var pad = AddPad();

        // The pad copied these names inside FinishSetup, so the list would be empty if the
        // controls were built afterwards.
        Assert.Equal(["south", "east", "stick", "place", "turn", "mode"], pad.SetUpSaw);
        Assert.IsType<ButtonControl>(pad.GetChildControl<InputControl>("east"));
        Assert.Same(pad, _input.GetDevice<TestPad>());
        Assert.Single(_input.Devices);
        // An unknown name and a known name of the wrong control type are told apart by the
        // exception.
        Assert.Throws<KeyNotFoundException>(() => pad.GetChildControl<ButtonControl>("north"));
        Assert.Throws<InvalidCastException>(() => pad.GetChildControl<ButtonControl>("stick"));
    }

    [Fact]
    public void A_device_of_an_unregistered_layout_is_refused()
    {
        // AddPad is not used here, since it would register the layout.
        var error = Assert.Throws<InvalidOperationException>(() => _input.AddDevice<TestPad>());
        Assert.Contains("TestPad", error.Message);
    }

    [Fact]
    public void A_queued_state_is_a_copy_applied_at_the_input_point_of_the_next_frame()
    {
        var pad = AddPad();
        // 0b1001 sets bits 0 and 3, which are south and east.
        var state = new TestPadState { buttons = 0b1001, stick = new(0.5f, -1f), place = new(1, 2, 3), turn = new(0, 0, 0, 1), mode = 7 };

        _input.QueueStateEvent(pad, state);
        // Altering the caller's record after queuing must not reach the queued event: mode still
        // has to read 7 after the step, not 99.
        state.buttons = 0;
        state.mode = 99;

        Assert.Equal(0, pad.GetChildControl<IntegerControl>("mode").ReadValue());
        _engine.Step();
        Assert.True(pad.GetChildControl<ButtonControl>("south").IsPressed);
        Assert.True(pad.GetChildControl<ButtonControl>("east").IsPressed);
        Assert.Equal(new Vector2(0.5f, -1f), pad.GetChildControl<Vector2Control>("stick").ReadValue());
        Assert.Equal(new Vector3(1, 2, 3), pad.GetChildControl<Vector3Control>("place").ReadValue());
        Assert.Equal(new Quaternion(0, 0, 0, 1), pad.GetChildControl<QuaternionControl>("turn").ReadValue());
        Assert.Equal(7, pad.GetChildControl<IntegerControl>("mode").ReadValue());
    }

    [Fact]
    public void Events_of_one_frame_apply_in_queue_order_and_the_last_one_stands()
    {
        var pad = AddPad();
        _input.QueueStateEvent(pad, new TestPadState { mode = 1 });
        _input.QueueStateEvent(pad, new TestPadState { mode = 2 });
        // An explicit time is kept as given, and LastEventTime reports that of the last applied
        // event.
        _input.QueueStateEvent(pad, new TestPadState { mode = 3 }, time: 42.5);

        _engine.Step();

        Assert.Equal(3, pad.GetChildControl<IntegerControl>("mode").ReadValue());
        Assert.Equal(42.5, _input.LastEventTime);
        Assert.Equal(0, _input.QueuedEventCount);
    }

    [Fact]
    public void Time_minus_one_means_now()
    {
        var pad = AddPad();
        _engine.Run(3);
        // Taken before the step. The clock moves on during Step, so equality shows that -1 is
        // turned into a time when the event is queued, not when it is applied.
        double now = _engine.Clock.TimeAsDouble;

        _input.QueueStateEvent(pad, new TestPadState(), -1);
        _engine.Step();

        Assert.Equal(now, _input.LastEventTime);
    }

    /// <summary>
    /// Press and release are edges between frames. The first frame applies the press, the second
    /// has no event and the button stays held, the third applies an empty record and releases it,
    /// and the fourth is quiet again.
    /// </summary>
    [Fact]
    public void Pressed_and_released_this_frame_hold_for_the_frame_after_the_change_only()
    {
        var pad = AddPad();
        var east = pad.GetChildControl<ButtonControl>("east");
        var seen = new List<string>();
        void Frame()
        {
            _engine.Step();
            seen.Add($"{east.IsPressed} {east.WasPressedThisFrame} {east.WasReleasedThisFrame}");
        }

        _input.QueueStateEvent(pad, new TestPadState { buttons = 1 << 3 });
        Frame();
        Frame();
        _input.QueueStateEvent(pad, new TestPadState());
        Frame();
        Frame();

        Assert.Equal(["True True False", "True False False", "False False True", "False False False"], seen);
    }

    [Fact]
    public void A_record_of_another_format_is_refused_with_both_codes_and_nothing_is_queued()
    {
        var pad = AddPad();

        // OtherState is 48 bytes like the pad's record, so size cannot tell them apart; the format
        // code has to. The message must carry both codes, the given and the expected.
        var error = Assert.Throws<ArgumentException>(() => _input.QueueStateEvent(pad, new OtherState()));

        Assert.Contains("'OTHR'", error.Message);
        Assert.Contains("'TPAD'", error.Message);
        Assert.Equal(0, _input.QueuedEventCount);
    }

    [Fact]
    public void Queuing_and_applying_allocate_nothing_once_warm()
    {
        var pad = AddPad();
        // Warm-up: lets buffers grow and code be compiled before measuring starts.
        for (int i = 0; i < 20; i++)
        {
            _input.QueueStateEvent(pad, new TestPadState { mode = i });
            _engine.Step();
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Anything that allocates inside the measured loop, an assertion included, would break the
        // exact zero below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _input.QueueStateEvent(pad, new TestPadState { mode = i });
            _input.QueueStateEvent(pad, new TestPadState { buttons = i });
            _engine.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_binding_resolves_against_devices_of_the_layout_and_of_derived_classes()
    {
        _input.RegisterLayout<TestPad>();
        _input.RegisterLayout<DerivedTestPad>();
        var action = new InputAction("Fire", "<TestPad>/east");
        // Enabled while no device exists. The binding therefore has to pick up devices added
        // later, here one whose class merely derives from the TestPad named in the path.
        action.Enable(_input);
        Assert.False(action.IsPressed());

        var derived = _input.AddDevice<DerivedTestPad>();
        _input.QueueStateEvent(derived, new TestPadState { buttons = 1 << 3 });
        _engine.Step();

        Assert.Single(action.Controls);
        Assert.True(action.IsPressed());
        Assert.True(action.WasPressedThisFrame());
    }

    /// <summary>
    /// The cases lack, in order, the angle brackets, the slash, the control name and the layout
    /// name. The constructor itself refuses them, before any input system is involved.
    /// </summary>
    [Theory]
    [InlineData("TestPad/east")]
    [InlineData("<TestPad>east")]
    [InlineData("<TestPad>/")]
    [InlineData("<>/east")]
    public void A_malformed_control_path_is_refused(string path)
    {
        Assert.Throws<FormatException>(() => new InputAction("Fire", path));
    }

    [Fact]
    public void Class_set_up_runs_once_before_the_first_scene_is_built()
    {
        var order = new List<string>();
        _engine.Scenes.Register("One", _ => order.Add("build One"));
        _engine.Scenes.Register("Two", _ => order.Add("build Two"));
        // Added after both scenes are registered, yet expected ahead of "build One": set-up runs
        // at the first load and is not repeated at the second. One added after a scene has loaded
        // runs straight away.
        _engine.Scenes.AddInitializeInPlayer(_ => order.Add("set-up"));

        _engine.Scenes.LoadNow("One");
        _engine.Scenes.LoadNow("Two");
        _engine.Scenes.AddInitializeInPlayer(_ => order.Add("late set-up"));

        Assert.Equal(["set-up", "build One", "build Two", "late set-up"], order);
    }
}
