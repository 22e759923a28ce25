using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Physics;

/// <summary>
/// A box in its object's own space (centre and size), so it turns, moves and scales with the object.
/// Rays are cast against it by taking the ray into that space: the box is then axis-aligned.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Edge lengths in the object's own units; the built-in cube matches the default.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    /// <summary>
    /// Where the ray first enters the box, as a distance along it, if that is within
    /// <paramref name="maxDistance"/>. A ray that starts inside the box does not hit it.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        var parentSpace = default(ParentSpaceRay);
        return Raycast(ray, maxDistance, ref parentSpace, out distance);
    }

    /// <summary>
    /// The same, keeping the ray as the box's parent sees it in <paramref name="parentSpace"/>, so that a
    /// cast over many boxes under one parent takes the ray into that parent's space once.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, ref ParentSpaceRay parentSpace, out float distance)
    {
        distance = 0f;
        if (ray.Direction == Vector3.Zero || !InParentSpace(ray, ref parentSpace)
            || !ToOwnSpace(Transform, parentSpace.Origin, parentSpace.Direction, out var origin, out var direction))
        {
            return false;
        }

        // The map into the box's space is affine, so distances along the ray keep their parameter.
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref enter, ref exit)
            || !Slab(origin.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)
            || !Slab(origin.Z, direction.Z, min.Z, max.Z, ref enter, ref exit))
        {
            return false;
        }

        if (enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        return true;
    }

    // Ray casts that remember their last answer ask whether a box changed.
    private void Change(ref Vector3 field, Vector3 value)
    {
        if (!Bits.Same(field, value))
        {
            field = value;
            Engine?.NoteWorldChange();
        }
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        float t1 = (min - origin) / direction;
        float t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }

    private bool InParentSpace(in Ray ray, ref ParentSpaceRay parentSpace)
    {
        var parent = Transform.Parent;
        if (parentSpace.IsFor(parent, ray))
        {
            return parentSpace.Valid;
        }

        var origin = ray.Origin;
        var direction = ray.Direction;
        bool valid = parent is null || ToLocal(parent, ray.Origin, ray.Direction, out origin, out direction);
        parentSpace = new ParentSpaceRay(parent, ray, origin, direction, valid);
        return valid;
    }

    /// <summary>A world point and direction in the transform's own space, parents first; false for a flattened box.</summary>
    private static bool ToLocal(Transform t, Vector3 worldPoint, Vector3 worldDirection, out Vector3 point, out Vector3 direction)
    {
        if (t.Parent is { } parent)
        {
            if (!ToLocal(parent, worldPoint, worldDirection, out worldPoint, out worldDirection))
            {
                point = direction = default;
                return false;
            }
        }

        return ToOwnSpace(t, worldPoint, worldDirection, out point, out direction);
    }

    /// <summary>A point and direction of the parent's space in the transform's own space; false for a flattened box.</summary>
    private static bool ToOwnSpace(Transform t, Vector3 worldPoint, Vector3 worldDirection, out Vector3 point, out Vector3 direction)
    {
        var scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
        {
            point = direction = default;
            return false;
        }

        var inverse = Quaternion.Conjugate(t.LocalRotation);
        point = Vector3.Transform(worldPoint - t.LocalPosition, inverse) / scale;
        direction = Vector3.Transform(worldDirection, inverse) / scale;
        return true;
    }
}
