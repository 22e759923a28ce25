using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.Desktop.Controller;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Sensors;

namespace HalvoCompanion.Desktop.Tests.Controller;

public sealed class GyroMouseTests
{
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
        string turned = MathF.Abs(f.X) > MathF.Abs(f.Y) ? (f.X > 0 ? "right" : "left") : (f.Y > 0 ? "up" : "down");
        Assert.Equal(way, turned);
    }
}
