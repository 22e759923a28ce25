using System.Numerics;

namespace HalvoCompanion.Platform.XR;

/// <summary>The head's pose in tracking space, relative to the XR origin's camera offset.</summary>
public readonly record struct HeadPose(Vector3 Position, Quaternion Rotation)
{
    public static HeadPose Identity { get; } = new(Vector3.Zero, Quaternion.Identity);
}
