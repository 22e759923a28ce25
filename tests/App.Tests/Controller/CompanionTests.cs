/*
 * Checks the way from the phone companion's send calls to the controls of the virtual controller
 * device, and the set-up of that device. A send only queues a copy of the whole state record; the
 * device shows it after the next engine step, so the tests send, step and then read. The first
 * tests pin the record's byte layout, on which the control offsets rest. Most tests share the
 * rig's engine, while those about set-up order build their own, because the rig's engine already
 * holds a device.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Tests.Controller;

// The rig captures the process-wide log; the scenario also sets the provider's shared plugin.
[Collection(ProcessWide.Name)]
public sealed class CompanionTests : IDisposable
{
    /// <summary>
    /// Without the ray handler nothing on the touchpad sends by itself, so the queue holds only
    /// what a test causes.
    /// </summary>
    private readonly ControllerRig _rig = new(rayHandler: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_record_is_44_bytes_format_MYDV_with_its_controls_at_their_offsets()
    {
        var layout = InputControlLayout.FromDeviceType(typeof(CanvasControllerCompanionInputDevice));

        // The fields add up without gaps: 4 bytes of buttons, 8 of touchpad position, 12 of device
        // position, 16 of rotation and 4 of tracking state make 44. The offsets 0, 4, 12, 24 and
        // 40 below are the running sums.
        Assert.Equal(44, Marshal.SizeOf<CanvasControllerCompanionInputDeviceState>());
        // The code's bytes 4D, 59, 44 and 56 are ASCII M, Y, D and V with the first letter
        // highest, so this check and the next hold the same format as number and as text.
        Assert.Equal(0x4D594456, CanvasControllerCompanionInputDeviceState.Format.Code);
        Assert.Equal("MYDV", layout.Format.ToString());
        Assert.Equal(nameof(CanvasControllerCompanionInputDevice), layout.Name);
        // The last two numbers of an item are its byte offset and its bit. Both buttons share
        // offset 0 and differ only in the bit, which is why a send has to change one bit and keep
        // the other.
        Assert.Equal(
            [
                new InputControlItem("buttonMenu", "Menu", "Button", 0, 0),
                new InputControlItem("touchpadClick", "Touchpad Click", "Button", 0, 1),
                new InputControlItem("touchpadPosition", "Touchpad", "Vector2", 4, 0),
                new InputControlItem("devicePosition", "Device Position", "Vector3", 12, 0),
                new InputControlItem("deviceRotation", "Device Rotation", "Quaternion", 24, 0),
                new InputControlItem("trackingState", "Tracking State", "Integer", 40, 0),
            ],
            layout.Controls);
    }

    [Fact]
    public void The_record_is_read_little_endian_byte_for_byte()
    {
        // The value 3 sets bit 0 for the menu and bit 1 for the click.
        var state = new CanvasControllerCompanionInputDeviceState { buttons = 3, touchpadPosition = new(1f, -2f), trackingState = 1 };
        // This views the struct's own memory without converting it, so the literal arrays below
        // hold only where the low byte comes first.
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<CanvasControllerCompanionInputDeviceState>(in state)).ToArray();

        Assert.Equal([3, 0, 0, 0], bytes[0..4]);
        Assert.Equal(BitConverter.GetBytes(1f), bytes[4..8]);
        Assert.Equal(BitConverter.GetBytes(-2f), bytes[8..12]);
        Assert.Equal([1, 0, 0, 0], bytes[40..44]);
    }

    [Fact]
    public void Class_set_up_adds_exactly_one_device_and_finish_setup_fills_the_six_properties()
    {
        // The rig's constructor has already run this once, so the single device below also shows
        // that a repeated call adds none.
        CanvasControllerCompanionInputDevice.InitializeInPlayer(_rig.Engine);

        var device = Assert.Single(_rig.Input.Devices);
        var companion = Assert.IsType<CanvasControllerCompanionInputDevice>(device);
        // Each control's name is read through the property that holds it, so two swapped
        // assignments would change the order and fail.
        Assert.Equal(
            ["buttonMenu", "touchpadClick", "touchpadPosition", "devicePosition", "deviceRotation", "trackingState"],
            new InputControl[] { companion.buttonMenu, companion.touchpadClick, companion.touchpadPosition, companion.devicePosition, companion.deviceRotation, companion.trackingState }.Select(c => c.Name));
    }

    [Fact]
    public void A_derived_device_already_present_keeps_class_set_up_from_adding_one()
    {
        // A fresh engine is needed, as the derived device has to be there before class set-up
        // runs.
        var engine = new Engine(FrameClock.Fixed());
        var input = InputSystem.For(engine);
        input.RegisterLayout<DerivedCompanionDevice>();
        input.AddDevice<DerivedCompanionDevice>();

        CanvasControllerCompanionInputDevice.InitializeInPlayer(engine);

        // IsType accepts the exact type only, so a plain companion device in place of the derived
        // one would fail here.
        var derived = Assert.IsType<DerivedCompanionDevice>(Assert.Single(input.Devices));
        // The phone's controls then feed that device.
        new SceneObject(engine, "Companion").AddComponent<CanvasControllerCompanion>().SendMenuButtonEvent(1);
        engine.Step();
        Assert.True(derived.buttonMenu.IsPressed);
    }

    [Fact]
    public void The_app_sets_the_device_up_before_its_first_scene_and_scene_loads_add_none()
    {
        HalvoPluginProvider.UseForTests(new HalvoPluginSimulator());
        var engine = new Engine(FrameClock.Fixed());
        AppScenes.Register(engine.Scenes);
        var input = InputSystem.For(engine);

        // The test itself never calls the device set-up, so the device can only come from the
        // app's own start. Loading the main scene twice and then another one would show up as
        // extra devices if scene loads added any.
        engine.Scenes.LoadNow(AppScenes.MainScene);
        engine.Run(2);
        engine.Scenes.LoadNow(AppScenes.MainScene);
        engine.Scenes.LoadNow(AppScenes.StartScene);
        engine.Run(2);
        engine.Shutdown();

        Assert.IsType<CanvasControllerCompanionInputDevice>(Assert.Single(input.Devices));
    }

    /// <summary>
    /// Any phase but 0 counts as a press, so 2 and -7 set the click bit, and "menu 3" gives 1
    /// because the value is not used as a mask. A touch with phase 0 raises the end event even
    /// without a press before it. In the second row the bits go 1, 3, 1 and the position stays at
    /// the release point. Positions outside -1..1 pass unclamped.
    /// </summary>
    public static TheoryData<string, int, Vector2, int> Sends => new()
    {
        // Script of sends; the buttons field, the position and how often OnTouchpadEnd was raised.
        { "menu 1, touch 1 0.5 0.5", 3, new(0.5f, 0.5f), 0 },
        { "menu 1, touch 1 0.5 0.5, touch 0 0.6 0.6", 1, new(0.6f, 0.6f), 1 },
        { "menu 1, touch 1 0.5 0.5, menu 0", 2, new(0.5f, 0.5f), 0 },
        { "touch 0 0.2 -0.3", 0, new(0.2f, -0.3f), 1 },
        { "touch 2 1.5 -2", 2, new(1.5f, -2f), 0 },
        { "touch -7 0 0", 2, Vector2.Zero, 0 },
        { "touch 1 0.5 0.5, touch 0 0.7 -0.2, menu 1", 1, new(0.7f, -0.2f), 1 },
        { "menu 3", 1, Vector2.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Each_send_sets_or_clears_only_its_own_bit_and_queues_the_whole_record(string script, int buttons, Vector2 position, int ends)
    {
        int ended = 0;
        _rig.Companion.OnTouchpadEnd.AddListener(() => ended++);

        foreach (var send in script.Split(", "))
        {
            var parts = send.Split(' ');
            // The invariant culture keeps "0.5" readable on machines whose decimal sign is a
            // comma.
            int phase = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] == "menu")
            {
                _rig.Companion.SendMenuButtonEvent(phase);
            }
            else
            {
                _rig.Companion.SendTouchpadEvent(phase, new Vector2(float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        // One step applies all queued records in order, so the last one decides what the device
        // shows.
        _rig.Engine.Step();

        var d = _rig.Device;
        Assert.Equal((buttons & 1) != 0, d.buttonMenu.IsPressed);
        Assert.Equal((buttons & 2) != 0, d.touchpadClick.IsPressed);
        Assert.Equal(position, d.touchpadPosition.ReadValue());
        Assert.Equal(Vector3.Zero, d.devicePosition.ReadValue());
        // The default quaternion is all zeros, not the identity: sends leave the pose fields unset
        // and fill only the tracking state.
        Assert.Equal(default, d.deviceRotation.ReadValue());
        Assert.Equal(1, d.trackingState.ReadValue());
        Assert.Equal(ends, ended);
    }

    [Fact]
    public void Nothing_is_queued_on_creation_so_the_device_keeps_its_default_state_until_the_first_send()
    {
        _rig.Engine.Run(2);
        Assert.Equal(0, _rig.Device.trackingState.ReadValue());

        // Taken before the send, because the step moves the clock on and the event must carry the
        // earlier time.
        double sentAt = _rig.Engine.Clock.TimeAsDouble;
        _rig.Companion.SendMenuButtonEvent(0);
        _rig.Engine.Step();
        Assert.Equal(1, _rig.Device.trackingState.ReadValue());
        // Queued with time −1: stamped with the time of the send.
        Assert.Equal(sentAt, _rig.Input.LastEventTime);
    }

    [Fact]
    public void A_release_raises_OnTouchpadEnd_before_its_state_is_queued_and_each_send_is_its_own_copy()
    {
        // The listener notes the queue length at the moment of the event: 1 means that the press
        // is queued and the release is not yet.
        var queuedWhenEnded = new List<int>();
        _rig.Companion.OnTouchpadEnd.AddListener(() => queuedWhenEnded.Add(_rig.Input.QueuedEventCount));

        _rig.Companion.SendTouchpadEvent(1, new Vector2(0.1f, 0.1f));
        _rig.Companion.SendTouchpadEvent(0, new Vector2(0.9f, 0.9f));

        Assert.Equal([1], queuedWhenEnded);
        Assert.Equal(2, _rig.Input.QueuedEventCount);
        _rig.Engine.Step();
        Assert.False(_rig.Device.touchpadClick.IsPressed);
    }

    [Fact]
    public void Sends_allocate_nothing()
    {
        // Warm-up, so that one-time costs such as growing buffers fall outside the measurement.
        // The phases 0, 1 and 2 run both the release and the press branch.
        for (int i = 0; i < 10; i++)
        {
            _rig.Companion.SendTouchpadEvent(i % 3, new Vector2(i, i));
            _rig.Engine.Step();
        }

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _rig.Companion.SendTouchpadEvent(i % 3, new Vector2(i, -i));
            _rig.Companion.SendMenuButtonEvent(i % 2);
            _rig.Engine.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_menu_button_holds_the_menu_bit_while_the_finger_is_down_with_the_pressed_look()
    {
        var button = DefaultControls.CreateButton<CanvasControllerButtonMenu>(_rig.Canvas.SceneObject, "Menu", "Menu", new Vector2(200f, 200f), b => b.inputDevice = _rig.Companion);
        var rect = button.RectTransform;
        // With both anchors in the lower-left corner the anchored position is in screen pixels,
        // the same point the pointer presses below.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(900f, 1500f);

        _rig.Ui.Pointer.QueueDown(new Vector2(900f, 1500f));
        // The press has to pass the UI, which makes the button send, and then the input queue; two
        // frames leave time for both.
        _rig.Engine.Run(2);
        Assert.True(button.IsPressed);
        Assert.True(_rig.Device.buttonMenu.IsPressed);

        _rig.Ui.Pointer.QueueUp(new Vector2(900f, 1500f));
        _rig.Engine.Run(2);
        Assert.False(button.IsPressed);
        Assert.False(_rig.Device.buttonMenu.IsPressed);
    }

    [Fact]
    public void Quit_shuts_the_XR_loader_down_then_quits()
    {
        var manager = XRPlatform.Of(_rig.Engine).GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        // Without an active loader beforehand, the null check after Quit would prove nothing.
        Assert.NotNull(manager.ActiveLoader);

        _rig.Companion.Quit();

        Assert.Null(manager.ActiveLoader);
        Assert.True(_rig.Engine.IsQuitRequested);
    }

    /// <summary>
    /// Adds no members, so it inherits the controls and differs from its base in type alone.
    /// </summary>
    public sealed class DerivedCompanionDevice : CanvasControllerCompanionInputDevice;
}
