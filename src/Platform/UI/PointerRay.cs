using System.Numerics;

namespace HalvoCompanion.Platform.UI;

/// <summary>A ray in the world that points at world canvases (a controller's ray): where it starts and which way it goes.</summary>
public readonly record struct PointerRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>Where the ray meets the plane through <paramref name="point"/> with <paramref name="normal"/>; false when it runs along the plane or meets it behind the origin.</summary>
    public bool HitPlane(Vector3 point, Vector3 normal, out float distance)
    {
        distance = 0f;
        float facing = Vector3.Dot(Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        distance = Vector3.Dot(point - Origin, normal) / facing;
        return distance >= 0f && float.IsFinite(distance);
    }

    public Vector3 At(float distance) => Origin + (Direction * distance);
}
