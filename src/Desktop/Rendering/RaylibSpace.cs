using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// The one conversion from the engine's left-handed world (x right, y up, z forward) to Raylib's
/// right-handed space: mirror z. Everything drawn in 3D goes through here.
/// Matrices here use row vectors, as System.Numerics does (v' = v · M); <see cref="ForRaylib"/> turns
/// one into the column-vector form that Raylib and rlgl take.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>The mirror itself: z → −z.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// Whether a triangle keeps its corner order on the GPU. Mirroring the world and the camera alike
    /// leaves the picture, and so the on-screen winding, unchanged: the engine's clockwise front faces
    /// stay clockwise, while Raylib keeps counter-clockwise ones. So GPU copies of meshes list each
    /// triangle's last two corners swapped.
    /// </summary>
    public static (Vector3, Vector3, Vector3) Winding(Vector3 a, Vector3 b, Vector3 c) => (a, c, b);

    /// <summary>The model matrix for a world matrix: local → world, then the mirror. Mesh vertices stay as they are.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => world * Mirror;

    /// <summary>The view matrix of a camera placed in the world: Raylib space → camera space (looking down −z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = Point(position);
        var forward = Direction(Geometry.Rotate(rotation, Vector3.UnitZ));
        var up = Direction(Geometry.Rotate(rotation, Vector3.UnitY));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>An OpenGL perspective projection (depth to [−1, 1]) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 Projection(Camera camera) =>
        Projection(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);

    /// <summary>A row-vector matrix in the column-vector layout of Raylib (Raylib.DrawMesh, Rlgl.MultMatrixf, Rlgl.SetMatrix*).</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>
    /// Where a world point lands in a camera's image: x from 0 (left) to 1 (right), y from 0 (top) to
    /// 1 (bottom), and whether it lies in front of the camera.
    /// </summary>
    public static (Vector2 Viewport, bool InFront) ToViewport(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(Point(world), 1f), view * projection);
        if (clip.W <= 0f)
        {
            return (Vector2.Zero, false);
        }

        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        return (new Vector2((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f), true);
    }
}
