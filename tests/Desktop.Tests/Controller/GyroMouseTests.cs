/*
 * Checks that mouse movement, turned into a gyroscope rate by GyroMousePanel.RateFor, turns things
 * the way the mouse went. One test sets the rate directly and reads where the pointer object faces
 * after one step; the other goes through the panel's HandleInput and reads the rate the gyroscope
 * ends up with.
 */
using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Desktop.Controller;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Sensors;

namespace HalvoCompanion.Desktop.Tests.Controller;

public sealed class GyroMouseTests
{
    /// <summary>
    /// Mouse Y grows downwards, so (0, -10) is a move up.
    /// </summary>
    public static TheoryData<Vector2, string> Moves => new()
    {
        { new(10f, 0f), "right" },
        { new(-10f, 0f), "left" },
        { new(0f, -10f), "up" },
        { new(0f, 10f), "down" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moving_the_mouse_turns_the_gyro_pointer_the_same_way(Vector2 mouseDelta, string way)
    {
        var engine = new Engine(FrameClock.Fixed());
        App.Scenes.XRRig.Create(engine);
        var pointer = new SceneObject(engine, "Representation");
        new SceneObject(engine, "Gyro").AddComponent<GyroToRotation>(g => g.controllerRepresentation = pointer);
        engine.Step();

        Gyroscope.Of(engine).SetMeasuredRate(GyroMousePanel.RateFor(mouseDelta));
        engine.Step();

        var f = pointer.Transform.Forward;
        // The larger of the two parts decides: a forward of (0.1, 0.02, 0.99) reads as right, and
        // a tie goes to up or down.
        string turned = MathF.Abs(f.X) > MathF.Abs(f.Y) ? (f.X > 0 ? "right" : "left") : (f.Y > 0 ? "up" : "down");
        Assert.Equal(way, turned);
    }

    [Fact]
    public void A_left_drag_turns_the_phone_from_its_press_not_by_the_jump_made_in_the_press_frame()
    {
        var engine = new Engine(FrameClock.Fixed());
        var panel = new GyroMousePanel(engine);
        var gyro = Gyroscope.Of(engine);
        gyro.Enabled = true;

        // A press can arrive with a large delta, here (380, -268), which must give no rate; the
        // held frame after it is the first to count.
        panel.HandleInput(new PanelInput { HasCapture = true, Left = MouseButtonFrame.Press, MouseDelta = new Vector2(380f, -268f) });
        engine.Step();
        Assert.Equal(Vector3.Zero, gyro.RotationRate);

        panel.HandleInput(new PanelInput { HasCapture = true, Left = MouseButtonFrame.Held, MouseDelta = new Vector2(10f, 0f) });
        engine.Step();
        Assert.Equal(GyroMousePanel.RateFor(new Vector2(10f, 0f)), gyro.RotationRate);
    }
}
