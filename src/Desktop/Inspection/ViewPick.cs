using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>The object a point of a camera's picture shows nearest: of those with a mesh or a box collider on a layer the camera sees.</summary>
internal static class ViewPick
{
    /// <param name="point">The point in the camera's picture, 0 0 its top-left corner and 1 1 its bottom-right.</param>
    public static SceneObject? At(Engine engine, Camera camera, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(camera);
        var (origin, direction) = Ray(camera, point);
        SceneObject? nearest = null;
        float best = camera.FarClipPlane;
        foreach (var candidate in Candidates(engine))
        {
            if (camera.Sees(candidate) && ObjectBounds.Raycast(candidate, origin, direction, out float distance)
                && distance >= camera.NearClipPlane && distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }

        return nearest;
    }

    /// <summary>The world ray through a point of the camera's picture, from the camera's position.</summary>
    public static (Vector3 Origin, Vector3 Direction) Ray(Camera camera, Vector2 point)
    {
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = ((point.X * 2f) - 1f) * tan * camera.Aspect;
        float y = (1f - (point.Y * 2f)) * tan;
        return (t.Position, Vector3.Normalize(t.Forward + (t.Right * x) + (t.Up * y)));
    }

    private static IEnumerable<SceneObject> Candidates(Engine engine)
    {
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in RenderRegistry.Of(engine).MeshRenderers)
        {
            if (seen.Add(renderer.SceneObject))
            {
                yield return renderer.SceneObject;
            }
        }

        foreach (var box in engine.FindAll<BoxCollider>())
        {
            if (seen.Add(box.SceneObject))
            {
                yield return box.SceneObject;
            }
        }
    }
}
