using System.Numerics;
using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.Sensors;

/// <summary>
/// The phone's gyroscope, one per engine. Its rotation rate is in radians per second about the phone's
/// own axes: x to the right across the screen, y up along it, z out of it towards the user. While it
/// is off it reads zero. The host (or a test) feeds the rate.
/// </summary>
public sealed class Gyroscope : IInputEventHandler
{
    private static readonly ConditionalWeakTable<Engine.Engine, Gyroscope> All = [];

    private readonly Engine.Engine _engine;
    private Vector3 _rotationRate;

    private Gyroscope(Engine.Engine engine)
    {
        _engine = engine;
        InputQueue.Claim(engine, InputEventKind.GyroRate, this);
    }

    public static Gyroscope Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static e => new Gyroscope(e));
    }

    public bool Enabled
    {
        get
        {
            _engine.CheckThread();
            return field;
        }
        set
        {
            _engine.CheckThread();
            field = value;
        }
    }

    /// <summary>Radians per second about the phone's x, y and z axes; zero while off.</summary>
    public Vector3 RotationRate
    {
        get
        {
            _engine.CheckThread();
            return Enabled ? _rotationRate : Vector3.Zero;
        }
    }

    /// <summary>What the sensor measures now; the host calls this once a frame before the frame runs.</summary>
    public void SetMeasuredRate(Vector3 radiansPerSecond)
    {
        _engine.CheckThread();
        if (!float.IsFinite(radiansPerSecond.X) || !float.IsFinite(radiansPerSecond.Y) || !float.IsFinite(radiansPerSecond.Z))
        {
            throw new ArgumentException($"A rotation rate must be finite, not {radiansPerSecond}.", nameof(radiansPerSecond));
        }

        _rotationRate = radiansPerSecond;
    }

    void IInputEventHandler.Apply(in InputEvent inputEvent) => SetMeasuredRate(inputEvent.Vector);
}
