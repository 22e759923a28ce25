/*
 * Checks how mouse drags and movement keys turn into a head pose: Look changes yaw and pitch, Move
 * shifts the position along the heading, and Reset undoes both.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;

namespace HalvoCompanion.Desktop.Tests.Head;

public class HeadControllerTests
{
    /// <summary>
    /// Allows a small distance, since sines and cosines in floats rarely give exact results.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Dragging_right_turns_right_and_dragging_down_looks_down()
    {
        var head = new HeadController();
        // A pixel turns the head by 0.25 degrees, so 360 pixels make 90 and forward, +Z, becomes
        // +X.
        head.Look(new Vector2(360f, 0f));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, head.Pose.Rotation));

        head.Reset();
        head.Look(new Vector2(0f, 40f));
        Assert.True(Vector3.Transform(Vector3.UnitZ, head.Pose.Rotation).Y < -0.1f);
    }

    [Fact]
    public void The_pitch_stops_short_of_straight_down_and_the_heading_wraps()
    {
        var head = new HeadController();
        // -400 pixels are -100 degrees, which wraps to 260; the downward drag is far past the
        // limit and is cut to it.
        head.Look(new Vector2(-400f, 10_000f));

        Assert.Equal(HeadController.PitchLimit, head.Pitch);
        Assert.Equal(260f, head.Yaw, 0.001f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1.5f)]
    [InlineData(90f, 0f, 0f, 1f, 1.5f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, -1.5f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1.5f, 0f)]
    public void Moving_follows_the_heading_and_stays_level(float yaw, float x, float y, float z, float ex, float ey, float ez)
    {
        var head = new HeadController();
        // The division turns degrees into pixels, 90 into 360. The extra 200 pixels tilt the head
        // down, which must not affect the movement.
        head.Look(new Vector2(yaw / HeadController.DegreesPerPixel, 200f));
        head.Move(new Vector3(x, y, z), seconds: 1f);

        Near(new Vector3(ex, ey, ez), head.Position);
    }

    [Fact]
    public void Fast_moves_three_times_as_far_and_reset_returns_home()
    {
        var head = new HeadController();
        head.Move(Vector3.UnitZ, 1f, fast: true);
        // One second at the usual 1.5 units, times three.
        Near(new Vector3(0f, 0f, 4.5f), head.Position);

        head.Reset();
        Assert.Equal(Vector3.Zero, head.Position);
        Assert.Equal(Quaternion.Identity, head.Pose.Rotation);
    }
}
