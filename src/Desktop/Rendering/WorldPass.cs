using System.Numerics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// What a world layer gets inside a camera's 3D pass. The camera's view and projection are already
/// loaded into rlgl, so to draw something at a world placement:
/// <c>Rlgl.PushMatrix(); Rlgl.MultMatrixf(RaylibSpace.ForRaylib(RaylibSpace.Model(world))); …draw in local coordinates…; Rlgl.PopMatrix();</c>.
/// Local coordinates are the engine's own (left-handed); the model matrix holds the mirror, which
/// also flips triangle winding, so draw two-sided things with back-face culling off.
/// <paramref name="X"/> and <paramref name="Y"/> are where the camera's target lies in the view.
/// </summary>
internal readonly record struct WorldPass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, int Width, int Height, int X = 0, int Y = 0)
{
    /// <summary>The camera's target in the view's pixels.</summary>
    public PixelRect Place => new(X, Y, Width, Height);

    /// <summary>Where a world point lands in this camera's target, in its pixels from the top-left; false when behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var (viewport, inFront) = RaylibSpace.ToViewport(world, View, Projection);
        pixel = new Vector2(viewport.X * Width, viewport.Y * Height);
        return inFront;
    }

    /// <summary>
    /// The view's pixels that a flat polygon with these corners can cover in this pass: the box around
    /// their projections with a pixel to spare on each side, within <see cref="Place"/>; all of it when a
    /// corner lies behind the camera, where the projection says nothing.
    /// </summary>
    public PixelRect Covered(ReadOnlySpan<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < corners.Length; i++)
        {
            if (!TryProject(corners[i], out var pixel) || !float.IsFinite(pixel.X) || !float.IsFinite(pixel.Y))
            {
                return Place;
            }

            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }

        // Clamped first: a corner just in front of the eye projects far beyond any int.
        min = Vector2.Clamp(min - Vector2.One, Vector2.Zero, new Vector2(Width, Height));
        max = Vector2.Clamp(max + Vector2.One, Vector2.Zero, new Vector2(Width, Height));
        int left = (int)MathF.Floor(min.X);
        int top = (int)MathF.Floor(min.Y);
        return new PixelRect(X + left, Y + top, (int)MathF.Ceiling(max.X) - left, (int)MathF.Ceiling(max.Y) - top);
    }
}
