using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// The box an object takes in the world, in its own space: its mesh's extent where it draws one, else its box
/// collider's. What the glasses' view outlines for the selected object and what a click in the view picks from.
/// </summary>
internal static class ObjectBounds
{
    public static bool TryGet(SceneObject obj, out Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(obj);
        world = default;
        min = max = default;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        if (obj.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { VertexCount: > 0 } mesh })
        {
            var vertices = mesh.VertexSpan;
            min = max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        else if (obj.GetComponent<BoxCollider>() is { Enabled: true } box)
        {
            min = box.Center - (box.Size * 0.5f);
            max = box.Center + (box.Size * 0.5f);
        }
        else
        {
            return false;
        }

        world = obj.Transform.LocalToWorld;
        return true;
    }

    /// <summary>Where a world ray enters the object's box, as a distance along it; false when it misses or starts inside.</summary>
    public static bool Raycast(SceneObject obj, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        if (!TryGet(obj, out var world, out var min, out var max) || !Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        // An affine map keeps the ray's parameter, so the distance found in the box's space holds in the world's.
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        float enter = 0f;
        float exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis];
            float da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t0 = (min[axis] - oa) / da;
            float t1 = (max[axis] - oa) / da;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
        }

        distance = enter;
        return enter > 0f && enter <= exit;
    }
}
