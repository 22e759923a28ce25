/*
 * Checks the Gyroscope sensor that belongs to an engine, fed directly in one test and through the
 * input queue in the other. SetMeasuredRate stores what the host measured, and RotationRate shows
 * it only while the sensor is enabled.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Sensors;

namespace HalvoCompanion.Platform.Tests.Sensors;

public sealed class GyroscopeTests
{
    [Fact]
    public void The_rate_reads_zero_while_off_and_the_measured_rate_once_on()
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        var gyro = Gyroscope.Of(engine);
        // The rate is set while the sensor is off and must not be lost: enabling it shows this
        // value without a new measurement.
        gyro.SetMeasuredRate(new Vector3(1, 2, 3));

        Assert.False(gyro.Enabled);
        Assert.Equal(Vector3.Zero, gyro.RotationRate);
        gyro.Enabled = true;
        Assert.Equal(new Vector3(1, 2, 3), gyro.RotationRate);
        Assert.Same(gyro, Gyroscope.Of(engine));
        Assert.Throws<ArgumentException>(() => gyro.SetMeasuredRate(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void The_hosts_gyro_events_reach_the_sensor_at_the_next_input_point_and_hold_until_the_next()
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        var gyro = Gyroscope.Of(engine);
        gyro.Enabled = true;
        var queue = Platform.Input.InputQueue.For(engine);

        queue.Enqueue(Platform.Input.InputEvent.GyroRate(new Vector3(0.5f, 0f, -1f)));
        // Queueing alone changes nothing; the event is applied when the engine runs and reaches
        // its input point.
        Assert.Equal(Vector3.Zero, gyro.RotationRate);
        engine.Run(3);

        Assert.Equal(new Vector3(0.5f, 0f, -1f), gyro.RotationRate);
    }
}
