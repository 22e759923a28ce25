/*
 * Checks BoxCollider.Raycast against distances worked out by hand. A helper builds a parent with a
 * box under it, and the tests shoot a ray at the collider it returns. A table covers plain,
 * stretched, turned and missed boxes under an unscaled parent. Two further tests cover a scaled
 * and turned parent with a shifted centre, and a ray that comes in at a slant.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;

namespace HalvoCompanion.Platform.Tests.Physics;

public sealed class BoxColliderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and table row, so objects built in one
    /// case are not in the engine of the next.
    /// </summary>
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    /// <summary>A box under a parent, so that the parent's placement counts too.</summary>
    private BoxCollider Box(Vector3 position, Vector3 euler, Vector3 scale, Vector3? parentScale = null, Vector3? parentEuler = null)
    {
        var parent = new SceneObject(_engine, "Parent");
        parent.Transform.LocalScale = parentScale ?? Vector3.One;
        parent.Transform.LocalEulerAngles = parentEuler ?? Vector3.Zero;
        var box = new SceneObject(_engine, "Box", parent);
        // Position is in world space while turn and scale are relative to the parent, so a box
        // asked for at z = 10 lands there even under a parent scaled by 2.
        box.Transform.Position = position;
        box.Transform.LocalEulerAngles = euler;
        box.Transform.LocalScale = scale;
        return box.AddComponent<BoxCollider>();
    }

    // A ray from the origin along +z, against a box 5 ahead; the expected distance or NaN for a miss.
    public static TheoryData<string, Vector3, Vector3, Vector3, float> Cases => new()
    {
        { "unit box ahead: hits its near face", new(0, 0, 5), Vector3.Zero, Vector3.One, 4.5f },
        { "stretched along z", new(0, 0, 5), Vector3.Zero, new(1, 1, 4), 3f },
        { "turned 45 degrees about y: hits the edge", new(0, 0, 5), new(0, 45, 0), Vector3.One, 5f - MathF.Sqrt(0.5f) },
        { "off to the side, misses", new(0.7f, 0, 5), Vector3.Zero, Vector3.One, float.NaN },
        { "off to the side but turned so its corner reaches the ray", new(0.6f, 0, 5), new(0, 45, 0), Vector3.One, 5f - (MathF.Sqrt(0.5f) - 0.6f) },
        { "thin in x, off to the side, turned 90 so its long side crosses", new(1f, 0, 5), new(0, 90, 0), new(0.1f, 1, 3), 4.95f },
        { "beyond the maximum distance", new(0, 0, 12), Vector3.Zero, Vector3.One, float.NaN },
        { "behind the origin", new(0, 0, -5), Vector3.Zero, Vector3.One, float.NaN },
        { "origin inside the box", new(0, 0, 0.2f), Vector3.Zero, Vector3.One, float.NaN },
        { "flattened to nothing", new(0, 0, 5), Vector3.Zero, new(1, 0, 1), float.NaN },
    };

    /// <summary>
    /// The expected distance is 5 less what the box reaches towards the origin along the ray: 5 - 4
    /// / 2 = 3 when stretched, and 5 - 0.1 / 2 = 4.95 when a quarter turn lays the thin x side
    /// along z.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_enters_a_box_turned_and_scaled_with_its_object(string what, Vector3 position, Vector3 euler, Vector3 scale, float expected)
    {
        var box = Box(position, euler, scale);

        // The limit of 10 decides the far row: a unit box at z = 12 has its near face at 11.5, so
        // it must count as a miss.
        bool hit = box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out float distance);

        Assert.True(hit == !float.IsNaN(expected), $"{what}: hit {hit} at {distance}");
        if (hit)
        {
            Assert.True(MathF.Abs(distance - expected) < 1e-4f, $"{what}: {distance}, expected {expected}");
        }
    }

    [Fact]
    public void The_parents_scale_and_turn_count_and_the_centre_is_in_the_objects_own_units()
    {
        // Parent doubles everything and turns a quarter about y: the box's own x (scaled 3) lies along world z.
        var box = Box(new Vector3(0, 0, 10), Vector3.Zero, new Vector3(3, 1, 1), parentScale: new Vector3(2), parentEuler: new Vector3(0, 90, 0));
        box.Transform.Position = new Vector3(0, 0, 10);

        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 20f, out float distance));
        // The box reaches 3 * 2 / 2 = 3 along world z, so its near face is at 10 - 3 = 7. Ignoring
        // the parent's scale would give 8.5, ignoring its turn 9.
        Assert.True(MathF.Abs(distance - 7f) < 1e-4f, $"{distance}");

        box.Center = new Vector3(0.5f, 0, 0);
        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 20f, out distance));
        // Half a unit along the box's own x is 0.5 * 3 * 2 = 3 in the world, and the quarter turn
        // points it towards -z. The centre moves to z = 7 and the near face to 4.
        Assert.True(MathF.Abs(distance - 4f) < 1e-4f, $"{distance}");
    }

    [Fact]
    public void A_slanted_ray_from_the_side_hits_the_face_it_meets_first()
    {
        var box = Box(new Vector3(0, 0, 5), new Vector3(0, 0, 30), Vector3.One);
        var direction = Vector3.Normalize(new Vector3(0, 1, 5));

        Assert.True(box.Raycast(new Ray(new Vector3(0, -1, 0), direction), 20f, out float distance));
        var point = new Vector3(0, -1, 0) + (direction * distance);
        // In the box's own space the turn and scale are gone and the faces lie at plus or minus
        // 0.5, so the hit can be checked without knowing which distance to expect.
        var local = box.Transform.InverseTransformPoint(point);
        Assert.True(MathF.Abs(MathF.Abs(local.Z) - 0.5f) < 1e-4f || MathF.Abs(MathF.Abs(local.Y) - 0.5f) < 1e-4f, $"{local} is not on a face");
        // Being level with a face is not enough, since a point on the face's plane may lie beyond
        // its edges; the extra 0.0001 allows for rounding.
        Assert.True(MathF.Abs(local.X) <= 0.5001f && MathF.Abs(local.Y) <= 0.5001f && MathF.Abs(local.Z) <= 0.5001f);
    }
}
