using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Pointer;

/// <summary>
/// A dot where a controller's ray meets a panel it can press (a world canvas or a web panel): white
/// with a dark rim, so it shows on a white page and on a dark one alike, the same size on screen at any
/// distance, facing the camera, over everything else in the world.
/// </summary>
internal sealed class RayCursorLayer(Engine engine) : IWorldLayer
{
    /// <summary>On-screen radii in pixels of the view: the dot and its rim.</summary>
    public const float DotRadius = 4.5f;

    public const float RimRadius = 7.5f;

    public static readonly Color Dot = new(255, 255, 255, 255);
    public static readonly Color Rim = new(16, 16, 20, 235);

    private const int Segments = 20;

    private readonly XRInteractionManager _interaction = XRInteractionManager.For(engine);
    private readonly WebPlatform _web = WebPlatform.Of(engine);
    private readonly List<(Vector3 Point, SceneObject Ray)> _marks = [];

    /// <summary>Where the dots are this frame, in the world.</summary>
    internal IReadOnlyList<(Vector3 Point, SceneObject Ray)> Marks => _marks;

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        _marks.Clear();
        var rays = _interaction.Interactors;
        for (int i = 0; i < rays.Count; i++)
        {
            if (RayTarget.TryFind(rays[i], _web.Panels, out var point, out _, out _))
            {
                _marks.Add((point, rays[i].SceneObject));
            }
        }
    }

    public void DrawInWorld(in WorldPass pass)
    {
    }

    public void DrawOverWorld(in WorldPass pass)
    {
        bool any = false;
        for (int i = 0; i < _marks.Count; i++)
        {
            if (!pass.Camera.Sees(_marks[i].Ray))
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
            }

            var (right, up, pixel) = Facing(pass, _marks[i].Point);
            Disc(_marks[i].Point, right * pixel, up * pixel, RimRadius, Rim);
            Disc(_marks[i].Point, right * pixel, up * pixel, DotRadius, Dot);
        }

        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    public void Record(in WorldPass pass, RenderRecord record)
    {
        for (int i = 0; i < _marks.Count; i++)
        {
            if (pass.Camera.Sees(_marks[i].Ray))
            {
                record.Add(_marks[i].Point);
            }
        }

        record.Add(-1);
    }

    /// <summary>The camera's right and up, and the world length of one view pixel at <paramref name="point"/>'s depth.</summary>
    private static (Vector3 Right, Vector3 Up, float Pixel) Facing(in WorldPass pass, Vector3 point)
    {
        var camera = pass.Camera.Transform;
        float depth = MathF.Max(Vector3.Dot(point - camera.Position, camera.Forward), 0.01f);
        float halfHeight = depth * MathF.Tan(pass.Camera.FieldOfView * MathF.PI / 360f);
        return (camera.Right, camera.Up, 2f * halfHeight / Math.Max(pass.Height, 1));
    }

    private static void Disc(Vector3 centre, Vector3 right, Vector3 up, float radius, Color color)
    {
        var middle = RaylibSpace.Point(centre);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var last = RaylibSpace.Point(centre + (right * radius));
        for (int s = 1; s <= Segments; s++)
        {
            float angle = s * 2f * MathF.PI / Segments;
            var next = RaylibSpace.Point(centre + (((right * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * radius));
            Rlgl.Vertex3f(middle.X, middle.Y, middle.Z);
            Rlgl.Vertex3f(last.X, last.Y, last.Z);
            Rlgl.Vertex3f(next.X, next.Y, next.Z);
            last = next;
        }

        Rlgl.End();
    }
}
