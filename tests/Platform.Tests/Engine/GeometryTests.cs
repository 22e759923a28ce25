/*
 * Checks the rotation and matrix helpers against directions and angles worked out independently.
 * Angles are in degrees and Z is forward, with positive pitch turning it down and positive yaw
 * turning it towards X. Results are mostly compared by what a rotation does to a vector or by the
 * quaternion dot product, because different angles or signs can describe the same rotation.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

public class GeometryTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so this limit allows about half a
    /// degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, 45f)]
    [InlineData(-20f, 130f)]
    [InlineData(60f, -75f)]
    public void Pitch_and_yaw_turn_forward_onto_the_documented_direction(float pitch, float yaw)
    {
        var q = Geometry.FromEuler(pitch, yaw, 0f);
        float p = Rad(pitch), y = Rad(yaw);
        // For pitch 30 and yaw 0 this expects (0, -0.5, 0.866): forward tilted down.
        Near(new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y)), Geometry.Rotate(q, Vector3.UnitZ));
    }

    [Fact]
    public void Positive_pitch_looks_down_positive_yaw_looks_right()
    {
        Assert.True(Geometry.Rotate(Geometry.FromEuler(10f, 0f, 0f), Vector3.UnitZ).Y < 0f);
        Assert.True(Geometry.Rotate(Geometry.FromEuler(0f, 10f, 0f), Vector3.UnitZ).X > 0f);
    }

    [Fact]
    public void Roll_applies_first_then_pitch_then_yaw()
    {
        var combined = Geometry.FromEuler(30f, 40f, 50f);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        // The innermost call acts first: roll by 50, then pitch by 30, then yaw by 40.
        var stepwise = Geometry.Rotate(Geometry.FromEuler(0f, 40f, 0f),
            Geometry.Rotate(Geometry.FromEuler(30f, 0f, 0f), Geometry.Rotate(Geometry.FromEuler(0f, 0f, 50f), v)));
        Near(stepwise, Geometry.Rotate(combined, v));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 40f, 50f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(45f, 270f, 300f)]
    [InlineData(89f, 120f, 5f)]
    public void Euler_angles_round_trip_in_the_range_0_to_360(float pitch, float yaw, float roll)
    {
        var euler = Geometry.ToEuler(Geometry.FromEuler(pitch, yaw, roll));
        Assert.All(new[] { euler.X, euler.Y, euler.Z }, a => Assert.InRange(a, 0f, 360f));
        SameRotation(Geometry.FromEuler(pitch, yaw, roll), Geometry.FromEuler(euler));
        // Pitch must come back as the angle given, so 350 may not turn into -10; yaw and roll are
        // checked only through the rotation they rebuild.
        Assert.Equal(pitch, euler.X, 0.01f);
    }

    [Fact]
    public void Euler_angles_of_a_straight_down_look_keep_the_heading()
    {
        // At pitch 90 yaw and roll turn about the same axis, so many pairs of angles fit and only
        // the rotation can be compared.
        var q = Geometry.FromEuler(90f, 30f, 0f);
        SameRotation(q, Geometry.FromEuler(Geometry.ToEuler(q)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 1f, -1f)]
    [InlineData(0.2f, -0.9f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    public void Look_rotation_has_yaw_atan2_x_z_pitch_minus_asin_y_and_no_roll(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        // Gets the raw vector, so LookRotation must cope with lengths other than 1.
        var q = Geometry.LookRotation(new Vector3(x, y, z));
        Near(d, Geometry.Rotate(q, Vector3.UnitZ));
        // For (1, 0, 0) this gives yaw 90 and pitch 0; for (0, 1, 0) Atan2 of two zeros gives yaw
        // 0, with pitch -90.
        float yaw = MathF.Atan2(d.X, d.Z), pitch = -MathF.Asin(d.Y);
        SameRotation(Geometry.FromEuler(pitch * 180f / MathF.PI, yaw * 180f / MathF.PI, 0f), q);
        // No roll: the rotated right vector stays level.
        Assert.Equal(0f, Geometry.Rotate(q, Vector3.UnitX).Y, 4);
    }

    /// <summary>
    /// The limit applies to the length, not to single components: two of 0.0000071 make about
    /// 0.00001004, just above it, while exactly 0.00001 still gives zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.00001f, 0f, 0f, true)]
    [InlineData(0.0000071f, 0.0000071f, 0f, false)]
    [InlineData(0.00002f, 0f, 0f, false)]
    public void Normalize_gives_zero_at_or_below_the_threshold(float x, float y, float z, bool zero)
    {
        var n = Geometry.Normalize(new Vector3(x, y, z));
        if (zero)
        {
            Assert.Equal(Vector3.Zero, n);
        }
        else
        {
            Assert.Equal(1f, n.Length(), 4);
        }
    }

    [Fact]
    public void Look_rotation_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Geometry.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Blending quaternions in a straight line does not turn evenly, but at 0.5 it hits the middle
    /// by symmetry, so 45 is exact there.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void Nlerp_clamps_its_factor(float t, float expectedYaw)
    {
        var q = Geometry.Nlerp(Quaternion.Identity, Geometry.FromEuler(0f, 90f, 0f), t);
        Assert.Equal(expectedYaw, Geometry.ToEuler(q).Y, 0.01f);
    }

    [Fact]
    public void Nlerp_takes_the_short_way_round()
    {
        var from = Geometry.FromEuler(0f, 10f, 0f);
        var to = -Geometry.FromEuler(0f, 30f, 0f); // same rotation, opposite sign
        // Blended without turning the sign round, the two would meet at a yaw of 200 instead of
        // 20.
        Assert.Equal(20f, Geometry.ToEuler(Geometry.Nlerp(from, to, 0.5f)).Y, 0.01f);
    }

    [Fact]
    public void World_matrix_scales_then_rotates_then_translates()
    {
        var m = Geometry.TranslationRotationScale(new Vector3(1, 2, 3), Geometry.FromEuler(0f, 90f, 0f), new Vector3(2, 2, 2));
        // Forward (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved to (3, 2, 3);
        // another order would end elsewhere.
        Near(new Vector3(3, 2, 3), Vector3.Transform(Vector3.UnitZ, m));
    }
}
