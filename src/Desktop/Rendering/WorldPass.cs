using System.Numerics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// What a world layer gets inside a camera's 3D pass. The camera's view and projection are already
/// loaded into rlgl, so to draw something at a world placement:
/// <c>Rlgl.PushMatrix(); Rlgl.MultMatrixf(RaylibSpace.ForRaylib(RaylibSpace.Model(world))); …draw in local coordinates…; Rlgl.PopMatrix();</c>.
/// Local coordinates are the engine's own (left-handed); the model matrix holds the mirror, which
/// also flips triangle winding, so draw two-sided things with back-face culling off.
/// </summary>
internal readonly record struct WorldPass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, int Width, int Height)
{
    /// <summary>Where a world point lands in this camera's target, in its pixels from the top-left; false when behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var (viewport, inFront) = RaylibSpace.ToViewport(world, View, Projection);
        pixel = new Vector2(viewport.X * Width, viewport.Y * Height);
        return inFront;
    }
}
