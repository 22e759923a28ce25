/*
 * Pins down how the platform's left-handed space, with z ahead, is carried into Raylib's, where z
 * is mirrored. Project sends a world point through the view and projection matrices to viewport
 * fractions, and the known views compare these with values worked out by trigonometry. Further
 * tests cover points behind the camera, the model matrix, and the corner order that tells the GPU
 * which side of a triangle is the front. It is matrix arithmetic throughout, so no window is
 * opened.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Rendering;

public class RaylibSpaceTests
{
    /// <summary>
    /// Shared by the tests: 60° from top to bottom at 16:9, which is why the expected values use
    /// tan 30° and divide by the aspect for x alone.
    /// </summary>
    private static readonly Matrix4x4 Projection = RaylibSpace.Projection(60f, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// Also fails the test if the point is not in front, so callers do not judge coordinates that
    /// mean nothing.
    /// </summary>
    private static Vector2 Project(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var (viewport, inFront) = RaylibSpace.ToViewport(world, RaylibSpace.View(cameraPosition, cameraRotation), Projection);
        Assert.True(inFront, $"{world} should be in front of the camera");
        return viewport;
    }

    /// <summary>
    /// A point 1 m to the side at 5 m gives 0.5 + 0.5 / 1.778 / 0.577 / 5 ≈ 0.597; 1 m up gives 0.5
    /// - 0.5 / 0.577 / 5 ≈ 0.327. The turned cameras are chosen so that a wrong sign of yaw or
    /// pitch puts the point on the opposite side or behind.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, float> KnownViews => new()
    {
        // name, camera Euler angles, camera position, world point, expected viewport x, y (0.5 = centre; y grows downwards)
        { "ahead", Vector3.Zero, Vector3.Zero, new(0f, 0f, 5f), 0.5f, 0.5f },
        { "+x is right", Vector3.Zero, Vector3.Zero, new(1f, 0f, 5f), 0.5f + (0.5f / (16f / 9f) / MathF.Tan(MathF.PI / 6f) / 5f), 0.5f },
        { "+y is up", Vector3.Zero, Vector3.Zero, new(0f, 1f, 5f), 0.5f, 0.5f - (0.5f / MathF.Tan(MathF.PI / 6f) / 5f) },
        { "yaw 90 looks along +x", new(0f, 90f, 0f), Vector3.Zero, new(5f, 0f, 0f), 0.5f, 0.5f },
        { "yaw 90: -z is on the right", new(0f, 90f, 0f), Vector3.Zero, new(5f, 0f, -1f), 0.5f + (0.5f / (16f / 9f) / MathF.Tan(MathF.PI / 6f) / 5f), 0.5f },
        { "pitch 90 looks down, +z at the top", new(90f, 0f, 0f), new(0f, 5f, 0f), new(0f, 0f, 1f), 0.5f, 0.5f - (0.5f / MathF.Tan(MathF.PI / 6f) / 5f) },
        { "moved camera", Vector3.Zero, new(2f, 1f, -3f), new(2f, 1f, 2f), 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnownViews))]
    public void World_points_land_where_a_left_handed_camera_sees_them(string name, Vector3 euler, Vector3 position, Vector3 point, float x, float y)
    {
        var viewport = Project(point, position, Geometry.FromEuler(euler));

        Assert.True(MathF.Abs(viewport.X - x) < 1e-4f && MathF.Abs(viewport.Y - y) < 1e-4f, $"{name}: got {viewport}, expected ({x}, {y})");
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_in_front()
    {
        // A point straight behind would project onto the centre just like one straight ahead, so
        // the flag is what tells them apart.
        var (_, inFront) = RaylibSpace.ToViewport(new Vector3(0f, 0f, -5f), RaylibSpace.View(Vector3.Zero, Quaternion.Identity), Projection);

        Assert.False(inFront);
    }

    [Fact]
    public void A_model_matrix_places_local_points_at_their_world_placement()
    {
        var world = Geometry.TranslationRotationScale(new Vector3(1f, 2f, 3f), Geometry.FromEuler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));

        var placed = Vector3.Transform(Vector3.UnitZ, RaylibSpace.Model(world));

        // Local +z, scaled by 2 and yawed onto +x, then moved; in Raylib space z is mirrored.
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, -3f), placed) < 1e-5f, $"got {placed}");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void The_GPU_winding_of_a_front_face_is_counter_clockwise_on_screen_only_from_its_front(float cameraYaw, bool front)
    {
        // The quad faces -z; a camera at -z looking along +z sees its front, one at +z looking back sees its back.
        var quad = BuiltInMeshes.Quad();
        // The camera stands 3 m from the quad on the side that makes it face the quad at the given
        // yaw.
        var position = cameraYaw == 0f ? new Vector3(0f, 0f, -3f) : new Vector3(0f, 0f, 3f);
        var rotation = Geometry.FromEuler(0f, cameraYaw, 0f);
        var vertices = quad.VertexSpan;
        var triangles = quad.TriangleSpan(0);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // Winding returns the corners in the order meant for the GPU; they are still world
            // points, so Project can take them.
            var (a, b, c) = RaylibSpace.Winding(vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            // Viewport y grows downwards; flip it so a positive area means counter-clockwise, as GL counts.
            var pa = Flip(Project(a, position, rotation));
            var pb = Flip(Project(b, position, rotation));
            var pc = Flip(Project(c, position, rotation));
            // Twice the triangle's signed area: positive when a, b, c run counter-clockwise with y
            // upwards, negative when clockwise. Each triangle of the quad is tested, so one turned
            // the wrong way cannot hide behind the other.
            float area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
            Assert.Equal(front, area > 0f);
        }

        static Vector2 Flip(Vector2 v) => new(v.X, 1f - v.Y);
    }
}
