/*
 * Compares what an XRRayInteractor hovers after a scene change with what a direct call to Cast
 * finds. The constructor puts the pointer at the origin, and Cube adds targets with a collider and
 * an interactable. The tests first run frames so that the ray already holds an answer, then change
 * the scene and run on. The theories take their changes from static tables of delegates, which are
 * handed the objects to work on because they cannot reach the test's own fields.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Platform.Tests.XR.Interaction;

/// <summary>
/// A ray interactor that casts the same ray over an unchanged scene keeps its last answer: any change
/// the cast can see must make it cast again, so what it hovers is always what a fresh cast finds.
/// </summary>
public sealed class RayCastCacheTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly XRRayInteractor _ray;

    public RayCastCacheTests()
    {
        var pointer = new SceneObject(_engine, "Pointer");
        // The reach of 10 m takes in the cube at 6 m, and with UI pointing off just the
        // interactables can answer the ray.
        _ray = pointer.AddComponent<XRRayInteractor>(r =>
        {
            r.MaxRaycastDistance = 10f;
            r.PointsAtUi = false;
        });
    }

    /// <summary>The pointer at the origin looking along +z at Target (3 m, under Holder), with Behind at 6 m and Aside off the ray.</summary>
    public sealed record Scene(XRRayInteractor Ray, XRSimpleInteractable Target, SceneObject Holder, SceneObject Aside, Platform.Engine.Engine Engine);

    /// <summary>
    /// The position is set in world space after parenting. The box is one metre wide, so a cube
    /// centred at z 3 is met at 2.5.
    /// </summary>
    private XRSimpleInteractable Cube(string name, Vector3 position, SceneObject? parent = null)
    {
        var cube = new SceneObject(_engine, name, parent);
        cube.Transform.Position = position;
        cube.AddComponent<BoxCollider>();
        return cube.AddComponent<XRSimpleInteractable>();
    }

    /// <summary>
    /// Each row holds a text for the failure message, the change, and the name then hovered, or
    /// null for nothing. Moved by 2, the target spans x 1.5 to 2.5 and clears the ray at x 0.
    /// Turning Holder by 90 degrees swings the target from (0, 0, 3) to (3, 0, 0). A box of size 7
    /// spans z -0.5 to 3.5, so the pointer is inside it, and a box the ray starts in does not count
    /// as a hit. A reach of 2 falls short of the face at 2.5.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string?> Changes => new()
    {
        { "the target moved off the ray", s => s.Target.Transform.LocalPosition += new Vector3(2f, 0f, 0f), "Behind" },
        { "the target's parent moved", s => s.Holder.Transform.LocalPosition = new Vector3(0f, 5f, 0f), "Behind" },
        { "the target's parent turned", s => s.Holder.Transform.LocalRotation = Geometry.FromEuler(0f, 90f, 0f), "Behind" },
        { "the target put under a parent off the ray", s => s.Target.Transform.SetParent(s.Aside.Transform, keepWorldPlacement: false), "Behind" },
        { "the target scaled flat", s => s.Target.Transform.LocalScale = new Vector3(1f, 0f, 1f), "Behind" },
        { "the target switched off", s => s.Target.SceneObject.SetActive(false), "Behind" },
        { "the target's parent switched off", s => s.Holder.SetActive(false), "Behind" },
        { "the interactable disabled", s => s.Target.Enabled = false, "Behind" },
        { "the collider disabled", s => s.Target.GetComponent<BoxCollider>()!.Enabled = false, "Behind" },
        { "the collider's box moved aside", s => s.Target.GetComponent<BoxCollider>()!.Center = new Vector3(3f, 0f, 0f), "Behind" },
        { "the collider's box grown round the pointer", s => s.Target.GetComponent<BoxCollider>()!.Size = new Vector3(7f), "Behind" },
        { "the target destroyed", s => s.Target.SceneObject.Destroy(), "Behind" },
        { "an interactable added in front", s => SceneCube(s, "Front", new Vector3(0f, 0f, 1.5f)), "Front" },
        { "an object that was off the ray moved onto it in front", s => s.Aside.Transform.Position = new Vector3(0f, 0f, 1f), "Aside" },
        { "the reach shortened", s => s.Ray.MaxRaycastDistance = 2f, null },
        { "the pointer turned", s => s.Ray.Transform.LocalRotation = Geometry.FromEuler(0f, 90f, 0f), "Aside" },
        { "the pointer moved behind another cube", s => s.Ray.Transform.LocalPosition = new Vector3(4f, 0f, -3f), "Aside" },
        { "the target's collider destroyed alone", s => s.Target.GetComponent<BoxCollider>()!.Destroy(), "Behind" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_ray_hovers_what_a_fresh_cast_finds(string change, Action<Scene> apply, string? expected)
    {
        // Holder stands at the origin, so the target's local and world positions agree until a row
        // moves or turns Holder.
        var holder = new SceneObject(_engine, "Holder");
        var target = Cube("Target", new Vector3(0f, 0f, 3f), holder);
        Cube("Behind", new Vector3(0f, 0f, 6f));
        var aside = Cube("Aside", new Vector3(4f, 0f, 0f)).SceneObject;
        var scene = new Scene(_ray, target, holder, aside, _engine);
        // These frames let the ray settle on Target. Without them the change would come before
        // there is any earlier answer to outlive it.
        _engine.Run(2);
        Assert.Same(target, _ray.Hovered);

        apply(scene);
        // Two frames: a destroyed interactable leaves the casts once it is torn down at the end of its frame.
        _engine.Run(2);

        // The direct cast is compared by reference. The expected name is checked as well, because
        // the ray and the cast could agree on the same wrong object.
        var fresh = _ray.Cast(XRInteractionManager.For(_engine).Interactables, out float distance);
        Assert.True(ReferenceEquals(fresh, _ray.Hovered), $"{change}: hovers {_ray.Hovered?.Name ?? "nothing"}, a fresh cast finds {fresh?.Name ?? "nothing"}");
        Assert.Equal(expected, _ray.Hovered?.Name);
        // With nothing hit, HitDistance must read 0, whatever the cast left in its out value.
        Assert.Equal(fresh is null ? 0f : distance, _ray.HitDistance);
    }

    /// <summary>
    /// The parent row needs the target to have a parent, which the test provides with Holder. The
    /// last two rows leave the object itself alive and take away one component.
    /// </summary>
    public static TheoryData<string, Action<XRSimpleInteractable>> Destructions => new()
    {
        { "its object", t => t.SceneObject.Destroy() },
        { "its parent", t => t.SceneObject.Parent!.Destroy() },
        { "the interactable alone", t => t.Destroy() },
        { "its collider alone", t => t.GetComponent<BoxCollider>()!.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void A_destroyed_target_leaves_the_ray_in_the_frame_it_is_destroyed(string destroyed, Action<XRSimpleInteractable> destroy)
    {
        var holder = new SceneObject(_engine, "Holder");
        var target = Cube("Target", new Vector3(0f, 0f, 3f), holder);
        var behind = Cube("Behind", new Vector3(0f, 0f, 6f));
        _engine.Run(2);
        Assert.Same(target, _ray.Hovered);
        var exits = new List<string>();
        // The listener is added after the first hover, so the list holds just the exits caused by
        // the destruction. The name must still be readable then.
        _ray.HoverExited.AddListener(e => exits.Add(e.InteractableObject.Name));

        destroy(target);
        // A single step, so the ray must have moved on to Behind by the end of the very frame that
        // tears the target down.
        _engine.Step();

        Assert.True(ReferenceEquals(behind, _ray.Hovered), $"{destroyed} destroyed: the ray hovers {_ray.Hovered?.Name ?? "nothing"} in that frame");
        // Behind is centred at 6 m and half a metre deep on the near side, which gives 5.5.
        Assert.Equal(5.5f, _ray.HitDistance, 5);
        Assert.Equal(["Target"], exits);
    }

    [Fact]
    public void A_change_between_two_frames_that_is_undone_before_the_next_cast_leaves_the_same_hover()
    {
        var target = Cube("Target", new Vector3(0f, 0f, 3f));
        _engine.Run(2);
        var exits = 0;
        _ray.HoverExited.AddListener(_ => exits++);

        // No frame runs between the two writes, so the next cast sees the cube where it was. The
        // ray may cast again, but it must not report an exit for a target it still hovers.
        target.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        target.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        _engine.Run(3);

        Assert.Same(target, _ray.Hovered);
        Assert.Equal(0, exits);
        Assert.Equal(2.5f, _ray.HitDistance, 5);
    }

    [Fact]
    public void A_scene_load_that_takes_the_hovered_cube_away_ends_the_hover()
    {
        _engine.Scenes.Register("Cubes", _ => Cube("Target", new Vector3(0f, 0f, 3f)));
        _engine.Scenes.Register("Empty", _ => { });
        _engine.Scenes.LoadNow("Cubes");
        _engine.Run(2);
        Assert.Equal("Target", _ray.Hovered?.Name);

        // The constructor's pointer stays in use across the first load. When the second load takes
        // the cube away, Hovered must become null instead of keeping a reference to the cube that
        // is gone.
        _engine.Scenes.LoadNow("Empty");
        _engine.Run(2);

        Assert.Null(_ray.Hovered);
        Assert.False(_ray.HasHit);
    }

    /// <summary>
    /// Static, because the table of changes is static. It therefore takes the engine from the scene
    /// it is given and not from the test's field.
    /// </summary>
    private static void SceneCube(Scene s, string name, Vector3 position)
    {
        var cube = new SceneObject(s.Engine, name);
        cube.Transform.Position = position;
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<XRSimpleInteractable>();
    }
}
