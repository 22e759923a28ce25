/*
 * Checks how transforms combine local and world placement, how reparenting treats them, and how
 * rotations are set and read. Pair builds a parent that is moved, turned and scaled all at once,
 * so a step left out or done in the wrong order shows up in the numbers. Results are compared
 * through Near, since rotations bring rounding errors.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

public class TransformTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    /// <summary>
    /// Passes if the two points are less than 0.0001 apart; the message shows both, as a plain True
    /// assertion would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private (Transform Parent, Transform Child) Pair()
    {
        var parent = new SceneObject(_engine, "Parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        // Angles are in degrees, given as pitch, yaw and roll. This yaw of 90 turns the parent's
        // +z to world +x.
        parent.LocalRotation = Geometry.FromEuler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(_engine, "Child", parent.SceneObject).Transform;
        return (parent, child);
    }

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var (_, child) = Pair();
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Geometry.FromEuler(0f, 90f, 0f);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 2, 3),
        // giving (3, 2, 3). The two yaws of 90 add up to 180, so forward is -z.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(-Vector3.UnitZ, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The reverse path: the offset from the parent is (0, 0, 2), turning it back gives (-2, 0,
        // 0), and dividing by the scale of 2 gives (-1, 0, 0).
        child.Position = new Vector3(1, 2, 5);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Setting_the_world_position_and_rotation_at_once_under_a_turned_parent()
    {
        var (_, child) = Pair();
        var rotation = Geometry.FromEuler(10f, 20f, 0f);

        // Both values are in world space, so the parent's own turn must not show in the child's
        // forward.
        child.SetPositionAndRotation(new Vector3(5, 0, -1), rotation);

        Near(new Vector3(5, 0, -1), child.Position);
        Near(Geometry.Rotate(rotation, Vector3.UnitZ), child.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        var (parent, _) = Pair();
        var loose = new SceneObject(_engine, "Loose").Transform;
        loose.LocalPosition = new Vector3(4, 0, 0);
        loose.LocalRotation = Geometry.FromEuler(0f, 30f, 0f);

        // To stay in place under a parent scaled by 2, the local values have to change; the world
        // scale of one, for instance, needs a local scale of 0.5.
        loose.SetParent(parent, keepWorldPlacement: true);
        Near(new Vector3(4, 0, 0), loose.Position);
        Near(Geometry.Rotate(Geometry.FromEuler(0f, 30f, 0f), Vector3.UnitZ), loose.Forward);
        Near(Vector3.One, loose.LossyScale);

        var other = new SceneObject(_engine, "Other").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        // Here the local values stay and the world position changes, to the same (3, 2, 3) as the
        // child in the first test.
        other.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        Near(new Vector3(3, 2, 3), other.Position);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_subtree()
    {
        var (parent, child) = Pair();
        var error = Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Contains("own subtree", error.Message);
        // The refusal must come before any change, so the parent is still a root.
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void Setting_forward_looks_along_it_with_world_up()
    {
        var t = new SceneObject(_engine, "T").Transform;
        t.Forward = new Vector3(1, 1, 0);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), t.Forward);
        // A level right axis means no roll: the forward direction alone would leave the turn about
        // it open.
        Assert.Equal(0f, t.Right.Y, 4);
    }

    [Fact]
    public void Rotate_self_turns_in_the_objects_own_frame()
    {
        var t = new SceneObject(_engine, "T").Transform;
        t.Rotation = Geometry.FromEuler(0f, 90f, 0f); // facing +x
        t.RotateSelf(30f, 0f, 0f);                     // pitch down about its own right axis (-z)
        // A pitch of 30 degrees gives (0.866, -0.5, 0). Turning about the world x axis instead
        // would leave forward at +x, so the case tells the two frames apart.
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0f), t.Forward);
    }

    [Fact]
    public void Local_euler_angles_read_back_what_was_written()
    {
        var t = new SceneObject(_engine, "T").Transform;
        // A yaw of 200 has to come back as 200 and not as the equal angle -160.
        t.LocalEulerAngles = new Vector3(10f, 200f, 30f);
        var e = t.LocalEulerAngles;
        Assert.Equal(10f, e.X, 0.01f);
        Assert.Equal(200f, e.Y, 0.01f);
        Assert.Equal(30f, e.Z, 0.01f);
    }
}
