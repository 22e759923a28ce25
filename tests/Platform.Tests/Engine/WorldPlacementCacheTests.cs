/*
 * Checks a transform hierarchy's kept world values against an independent recomputation. Each
 * theory case builds a fresh chain, reads its world values so that they are kept, applies one
 * change and compares the new reads with the Walk helpers, which use nothing but local values and
 * parent links. The reads have to come before the change, or a stale value could not show up. Two
 * further facts pin down the placement version: it stays when nothing relevant changed, and it
 * moves even when zero becomes minus zero.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>
/// World placements are kept once worked out: after any change up the chain a read must give exactly
/// what a walk over the local values gives, and the placement's version must move.
/// </summary>
public sealed class WorldPlacementCacheTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the engine or
    /// the objects of another.
    /// </summary>
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    /// <summary>Root, Middle under it, Leaf under that, and a second root Other, each placed off the origin.</summary>
    public sealed record Chain(Transform Root, Transform Middle, Transform Leaf, Transform Other);

    /// <summary>
    /// Root and Other are scaled unevenly and turned, so scaling after rotating instead of before
    /// would give another position and fail the comparison. Middle's scale is left at its default.
    /// </summary>
    private Chain Build()
    {
        var root = new SceneObject(_engine, "Root");
        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        root.Transform.LocalRotation = Geometry.FromEuler(10f, 70f, 5f);
        root.Transform.LocalScale = new Vector3(2f, 1.5f, 0.5f);
        var middle = new SceneObject(_engine, "Middle", root);
        middle.Transform.LocalPosition = new Vector3(-0.5f, 0.25f, 4f);
        middle.Transform.LocalRotation = Geometry.FromEuler(-30f, 15f, 40f);
        var leaf = new SceneObject(_engine, "Leaf", middle);
        leaf.Transform.LocalPosition = new Vector3(0.3f, -1f, 0.7f);
        leaf.Transform.LocalRotation = Geometry.FromEuler(5f, -20f, 0f);
        leaf.Transform.LocalScale = new Vector3(0.3f);
        var other = new SceneObject(_engine, "Other");
        other.Transform.LocalPosition = new Vector3(-7f, 0.5f, 2f);
        other.Transform.LocalRotation = Geometry.FromEuler(0f, -45f, 90f);
        other.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        return new Chain(root.Transform, middle.Transform, leaf.Transform, other.Transform);
    }

    /// <summary>
    /// Each change must alter Leaf or one of its ancestors, because the theory expects Leaf's
    /// version to move in every case. The text goes into the failure messages, and its start also
    /// selects an extra check: a name beginning with "leaf" promises that Middle is untouched.
    /// </summary>
    public static TheoryData<string, Action<Chain>> Changes => new()
    {
        { "root moved", c => c.Root.LocalPosition += new Vector3(0f, 0f, 1f) },
        { "root turned", c => c.Root.LocalRotation = Geometry.FromEuler(0f, 10f, 0f) },
        { "root scaled", c => c.Root.LocalScale = new Vector3(1f, 4f, 1f) },
        { "root's world position set", c => c.Root.Position = new Vector3(9f, 9f, 9f) },
        { "middle turned in its own frame", c => c.Middle.RotateSelf(0f, 33f, 0f) },
        { "middle's world rotation set", c => c.Middle.Rotation = Geometry.FromEuler(80f, 0f, 0f) },
        { "middle's euler angles set", c => c.Middle.LocalEulerAngles = new Vector3(1f, 2f, 3f) },
        { "middle looks elsewhere", c => c.Middle.Forward = new Vector3(1f, 0f, 1f) },
        { "middle moved to another parent, local values kept", c => c.Middle.SetParent(c.Other, keepWorldPlacement: false) },
        { "middle moved to another parent, world placement kept", c => c.Middle.SetParent(c.Other, keepWorldPlacement: true) },
        { "middle made a root, local values kept", c => c.Middle.SetParent(null, keepWorldPlacement: false) },
        { "leaf moved to another parent", c => c.Leaf.SetParent(c.Other, keepWorldPlacement: false) },
        { "root put under another parent", c => c.Root.SetParent(c.Other, keepWorldPlacement: false) },
        { "root put under another parent, world placement kept", c => c.Root.SetParent(c.Other, keepWorldPlacement: true) },
        { "root placed and turned in one", c => c.Root.SetPositionAndRotation(new Vector3(-2f, 0f, 5f), Geometry.FromEuler(0f, 0f, 30f)) },
        { "middle's world euler angles set", c => c.Middle.EulerAngles = new Vector3(20f, -40f, 10f) },
        { "middle destroyed and torn down, which takes it off the root", c => { c.Middle.SceneObject.Destroy(); c.Middle.Engine.Step(); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_after_a_change_up_the_chain_is_the_walk_over_the_local_values(string change, Action<Chain> apply)
    {
        var chain = Build();
        // Read first, so that every placement of the chain is kept.
        ReadAll(chain);
        // Item1 is Leaf's version and Item2 is Middle's, both taken after the reads and before the
        // change.
        var versions = (chain.Leaf.PlacementVersion, chain.Middle.PlacementVersion);

        apply(chain);

        // Other is checked too, since it becomes the new parent in several cases and must still
        // read correctly itself.
        foreach (var t in new[] { chain.Root, chain.Middle, chain.Leaf, chain.Other })
        {
            Assert.True(Bits.Same(WalkPosition(t), t.Position), $"{change}: position of {t.Name} is {t.Position}, the walk gives {WalkPosition(t)}");
            Assert.True(Bits.Same(WalkRotation(t), t.Rotation), $"{change}: rotation of {t.Name} is {t.Rotation}, the walk gives {WalkRotation(t)}");
            Assert.True(Bits.Same(WalkScale(t), t.LossyScale), $"{change}: scale of {t.Name} is {t.LossyScale}, the walk gives {WalkScale(t)}");
            // The expected matrix is composed from the three walked world parts, not multiplied up
            // from local matrices. With uneven scale above a rotation the two differ, because the
            // product would contain shear.
            Assert.Equal(Geometry.TranslationRotationScale(WalkPosition(t), WalkRotation(t), WalkScale(t)), t.LocalToWorld);
        }

        Assert.NotEqual(versions.Item1, chain.Leaf.PlacementVersion);
        // A change to Leaf must not travel upwards, so its former parent Middle keeps its version.
        if (change.StartsWith("leaf", StringComparison.Ordinal))
        {
            Assert.Equal(versions.Item2, chain.Middle.PlacementVersion);
        }
    }

    [Fact]
    public void Writing_the_values_a_transform_already_has_and_moving_another_tree_leave_its_placement_version()
    {
        var chain = Build();
        long leaf = chain.Leaf.PlacementVersion;

        // Self-assignments on the leaf and on both ancestors: none of them may count as a change
        // for Leaf.
        chain.Leaf.LocalPosition = chain.Leaf.LocalPosition;
        chain.Middle.LocalRotation = chain.Middle.LocalRotation;
        chain.Root.LocalScale = chain.Root.LocalScale;
        // Other is a root of its own and no ancestor of Leaf, so moving it must not reach Leaf's
        // version.
        chain.Other.LocalPosition += Vector3.One;
        chain.Leaf.SceneObject.SetActive(false);

        Assert.Equal(leaf, chain.Leaf.PlacementVersion);
        // The counter-check: a real move of the root, from x = 1 to about 1.001, must show in
        // Leaf. Without it a version that never moved would pass.
        chain.Root.LocalPosition += new Vector3(1e-3f, 0f, 0f);
        Assert.NotEqual(leaf, chain.Leaf.PlacementVersion);
    }

    [Fact]
    public void Minus_zero_written_over_zero_is_a_change_that_reads_back()
    {
        // Float comparison holds 0f and -0f equal, so a setter that skips equal values by == would
        // lose this write. The sign bit is therefore checked on both the local and the world
        // value.
        var t = new SceneObject(_engine, "Zero").Transform;
        t.LocalPosition = Vector3.Zero;
        // Makes the world position for plain zero a kept value, which the write below has to
        // replace.
        _ = t.Position;
        long before = t.PlacementVersion;

        t.LocalPosition = new Vector3(-0f, 0f, 0f);

        Assert.True(float.IsNegative(t.LocalPosition.X));
        Assert.True(float.IsNegative(t.Position.X));
        Assert.NotEqual(before, t.PlacementVersion);
    }

    /// <summary>
    /// The values are thrown away; the reads themselves matter, as they cause the placements to be
    /// worked out.
    /// </summary>
    private static void ReadAll(Chain chain)
    {
        foreach (var t in new[] { chain.Root, chain.Middle, chain.Leaf, chain.Other })
        {
            _ = t.Position;
            _ = t.Rotation;
            _ = t.LossyScale;
        }
    }

    /// <summary>
    /// Carries the local position up one ancestor at a time: scale, then rotate, then translate.
    /// For Middle under Root, (-0.5, 0.25, 4) * (2, 1.5, 0.5) gives (-1, 0.375, 2), which is turned
    /// by Root's rotation and shifted by (1, 2, 3). A root's position comes back untouched.
    /// </summary>
    private static Vector3 WalkPosition(Transform t)
    {
        var p = t.LocalPosition;
        for (var a = t.Parent; a is not null; a = a.Parent)
        {
            p = Vector3.Transform(p * a.LocalScale, a.LocalRotation) + a.LocalPosition;
        }

        return p;
    }

    /// <summary>
    /// Recurses to the root and multiplies parent by child on the way back, normalizing after each
    /// product. A root's own rotation is returned as stored, without normalizing.
    /// </summary>
    private static Quaternion WalkRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(WalkRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplies the scales per axis and ignores rotations. For Leaf, with Middle at one, that is
    /// (2, 1.5, 0.5) * 0.3 = (0.6, 0.45, 0.15).
    /// </summary>
    private static Vector3 WalkScale(Transform t) => t.Parent is null ? t.LocalScale : WalkScale(t.Parent) * t.LocalScale;
}
