/*
 * Checks how the phone's gyroscope turns the controller pointer and how the reset button levels it
 * again. Each engine step reads the sensor's rate, remaps its axes and turns the representation;
 * levelling points it along the head camera's heading with the tilt removed. The first frame
 * levels by itself, so most tests step once before they measure anything.
 */
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Sensors;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Tests.Controller;

// The rig captures the process-wide log; the scenario also sets the provider's shared plugin.
[Collection(ProcessWide.Name)]
public sealed class GyroPointerTests : IDisposable
{
    /// <summary>
    /// A unit vector turned 0.5 radians about the vertical axis, with no height: the direction a
    /// levelled pointer must show.
    /// </summary>
    private static readonly Vector3 Heading = new(MathF.Sin(0.5f), 0f, MathF.Cos(0.5f));

    private readonly ControllerRig _rig = new(rayHandler: false);
    private readonly SceneObject _representation;
    private readonly GyroToRotation _gyro;

    public GyroPointerTests()
    {
        // The camera looks along the heading but downwards, so merely copying its direction would
        // not count as level.
        _rig.Camera.Transform.Forward = new Vector3(Heading.X, -0.4f, Heading.Z);
        _representation = new SceneObject(_rig.Engine, "Controller Representation");
        _gyro = new SceneObject(_rig.Engine, "Gyro").AddComponent<GyroToRotation>(g => g.controllerRepresentation = _representation);
    }

    public void Dispose() => _rig.Dispose();

    private Gyroscope Sensor => Gyroscope.Of(_rig.Engine);

    /// <summary>
    /// Compares directions only; a roll about the pointer's own forward axis goes unnoticed here.
    /// </summary>
    private bool IsLevelToHeading => Vector3.Distance(Heading, _representation.Transform.Forward) < 1e-4f;

    [Fact]
    public void Creation_switches_the_gyroscope_on_finds_the_head_camera_and_the_first_frame_levels_the_pointer()
    {
        Assert.True(Sensor.Enabled);
        Assert.Same(_rig.Camera, _gyro.xrCamera);

        _rig.Engine.Step();

        Assert.True(IsLevelToHeading);
    }

    /// <summary>
    /// A measured rate (x, y, z) becomes (-x, -z, -y), so (1, 2, 3) turns into (-1, -3, -2).
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rates => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new(1f, 2f, 3f), new(-1f, -3f, -2f) },
        { new(-0.5f, 0f, 4f), new(0.5f, -4f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Each_frame_turns_the_pointer_in_its_own_frame_by_the_remapped_rate_read_as_degrees(Vector3 rate, Vector3 remapped)
    {
        _rig.Engine.Step();
        // Read after the first frame, so that its levelling does not mix with the turn being
        // measured.
        var before = _representation.Transform.Rotation;

        Sensor.SetMeasuredRate(rate);
        _rig.Engine.Step();

        Assert.Equal(remapped, _gyro.rotationRate);
        // Multiplying on the right turns in the pointer's own frame. The whole rate is applied as
        // degrees per frame, not scaled by the 0.01 s frame time.
        var expected = Quaternion.Normalize(before * Geometry.FromEuler(remapped));
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree, well under the turn of nearly 4 degrees in the second row.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _representation.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void An_off_gyroscope_leaves_the_pointer_unturned_and_the_last_rate_applied_in_place()
    {
        _rig.Engine.Step();
        Sensor.SetMeasuredRate(new Vector3(1f, 2f, 3f));
        _rig.Engine.Step();
        var turned = _representation.Transform.Rotation;

        _gyro.EnableGyro(false);
        Sensor.SetMeasuredRate(new Vector3(3f, 3f, 3f));
        _rig.Engine.Run(3);

        Assert.False(Sensor.Enabled);
        Assert.Equal(turned, _representation.Transform.Rotation);
        // The rate set after switching off never arrives; the value from the last applied frame
        // stays readable.
        Assert.Equal(new Vector3(-1f, -3f, -2f), _gyro.RotationRate);
    }

    private GyroResetButton ResetButton()
    {
        var canvas = DefaultControls.CreateScreenCanvas(_rig.Engine, "Buttons", new Vector2(1080f, 1920f));
        var button = DefaultControls.CreateButton<GyroResetButton>(canvas.SceneObject, "Reset", "Reset", new Vector2(200f, 200f));
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = Vector2.Zero;
        button.RectTransform.AnchoredPosition = new Vector2(900f, 1500f);
        return button;
    }

    [Fact]
    public void Holding_the_reset_button_undoes_the_gyroscopes_turn_at_the_end_of_every_frame()
    {
        ResetButton();
        _rig.Engine.Step();
        // About the phone's z: a turn of the pointer's heading.
        Sensor.SetMeasuredRate(new Vector3(0f, 0f, 5f));

        _rig.Ui.Pointer.QueueDown(new Vector2(900f, 1500f));
        var level = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            _rig.Engine.Step();
            // The rate becomes 5 degrees about the vertical each frame, which shifts the forward
            // vector by about 0.087, far beyond the 1e-4 limit. A single frame without a reset
            // therefore reads false, as the release frame does.
            level.Add(IsLevelToHeading);
        }

        _rig.Ui.Pointer.QueueUp(new Vector2(900f, 1500f));
        _rig.Engine.Step();
        level.Add(IsLevelToHeading);

        Assert.Equal([true, true, true, true, false], level);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_resets_once_at_the_press()
    {
        ResetButton();
        _rig.Engine.Step();
        // Turned away from the heading, so that levelling at the press makes a visible difference.
        _representation.Transform.Forward = Vector3.UnitX;
        // This rate becomes a roll of -5 degrees, which leaves the forward vector alone. The test
        // therefore compares whole rotations: a second levelling at the frame's end would remove
        // the roll.
        Sensor.SetMeasuredRate(new Vector3(0f, 5f, 0f));

        _rig.Ui.Pointer.QueueDown(new Vector2(900f, 1500f));
        _rig.Ui.Pointer.QueueUp(new Vector2(900f, 1500f));
        _rig.Engine.Step();

        // Levelled at the press, then turned by this frame's step, and not levelled again at its end.
        var expected = Quaternion.Normalize(Platform.Engine.Geometry.LookRotation(Heading) * Geometry.FromEuler(0f, 0f, -5f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _representation.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_gyro_pointer_made_after_the_button_is_not_reset_by_it()
    {
        // The button is made before the second gyro component, and it resets only those that
        // existed at that time.
        ResetButton();
        var late = new SceneObject(_rig.Engine, "Late");
        new SceneObject(_rig.Engine, "Late Gyro").AddComponent<GyroToRotation>(g => g.controllerRepresentation = late);
        // Uses up both pointers' first-frame levelling, which would otherwise turn the late one
        // without the button.
        _rig.Engine.Step();
        late.Transform.Forward = Vector3.UnitX;
        _representation.Transform.Forward = Vector3.UnitX;

        _rig.Ui.Pointer.QueueDown(new Vector2(900f, 1500f));
        _rig.Engine.Step();

        Assert.True(IsLevelToHeading);
        Assert.True(Vector3.Distance(Vector3.UnitX, late.Transform.Forward) < 1e-4f);
    }
}
