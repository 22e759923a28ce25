using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// The user's head as the keyboard and mouse drive it: a heading and a pitch turned by mouse drags, and
/// a position moved along the heading. No roll, and the pitch stops short of straight up or down.
/// </summary>
internal sealed class HeadController
{
    public const float MetresPerSecond = 1.5f;
    public const float FastFactor = 3f;
    public const float DegreesPerPixel = 0.25f;
    public const float PitchLimit = 85f;

    /// <summary>Heading in degrees; positive turns towards +x.</summary>
    public float Yaw { get; private set; }

    /// <summary>Pitch in degrees; positive looks down.</summary>
    public float Pitch { get; private set; }

    public Vector3 Position { get; private set; }

    public HeadPose Pose => new(Position, Geometry.FromEuler(Pitch, Yaw, 0f));

    /// <summary>Turns the head by a mouse movement in pixels: right turns right, down looks down.</summary>
    public void Look(Vector2 mouseDelta)
    {
        Yaw = Wrap(Yaw + mouseDelta.X * DegreesPerPixel);
        Pitch = Math.Clamp(Pitch + mouseDelta.Y * DegreesPerPixel, -PitchLimit, PitchLimit);
    }

    /// <summary>
    /// Moves for <paramref name="seconds"/> along <paramref name="direction"/> (x right, y up, z forward),
    /// relative to the heading and level with the floor whatever the pitch.
    /// </summary>
    public void Move(Vector3 direction, float seconds, bool fast = false)
    {
        if (direction == Vector3.Zero || !(seconds > 0f))
        {
            return;
        }

        var level = Vector3.Transform(new Vector3(direction.X, 0f, direction.Z), Geometry.FromEuler(0f, Yaw, 0f));
        var step = Geometry.Normalize(level + new Vector3(0f, direction.Y, 0f));
        Position += step * (MetresPerSecond * (fast ? FastFactor : 1f) * seconds);
    }

    /// <summary>Turns and moves the head to a pose given in full; what is null stays as it is.</summary>
    public void Set(float? yaw, float? pitch, Vector3? position)
    {
        Yaw = yaw is float y ? Wrap(y) : Yaw;
        Pitch = pitch is float p ? Math.Clamp(p, -PitchLimit, PitchLimit) : Pitch;
        Position = position ?? Position;
    }

    public void Reset()
    {
        Yaw = 0f;
        Pitch = 0f;
        Position = Vector3.Zero;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
