/*
 * Checks the pointer's own world raycaster, which remembers its last answer, against a newly made
 * one that has nothing to remember. The usual course is a first cast that must hit and so fills
 * the memory, then a change of scene, ray or mask, then a second cast. That second answer must
 * equal the new raycaster's and differ from the first. Two tests instead state the expected hits
 * outright, for a box destroyed in mid-frame and for a changed mask.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>
/// The world raycaster keeps its last answer for the same ray and mask: every change that the cast can
/// see must be met by a new cast, so its answer is always that of a raycaster with no memory.
/// </summary>
public sealed class WorldCastCacheTests
{
    /// <summary>
    /// The world size of one canvas unit: a 400×200 panel measures 0.4 by 0.2.
    /// </summary>
    private const float Metres = 0.001f;
    /// <summary>
    /// Must differ from layer 6, which the mask of the change test leaves out and to which one row
    /// moves the canvas.
    /// </summary>
    private const int PanelLayer = 5;

    private readonly UiFixture _ui = new();

    /// <summary>A 400×200-unit panel 2 m ahead on layer 5 under Holder, a 100×50 box on it, and a ray through its middle.</summary>
    public sealed record Panel(Canvas Canvas, Image Box, SceneObject Holder, Platform.Engine.Engine Engine);

    /// <summary>
    /// Each row must alter the answer for a ray that passes 10 units right of and above the panel's
    /// middle. A canvas shrunk to 10×10 reaches only 5 units from its middle, and the box moved by
    /// 150 covers 100 to 200 across, so the ray misses both. A row need not turn a hit into a miss:
    /// with the parent moved 1 further away the ray still meets the box, but at another distance.
    /// </summary>
    public static TheoryData<string, Action<Panel>> Changes => new()
    {
        { "the canvas moved aside", p => p.Canvas.Transform.LocalPosition += new Vector3(1f, 0f, 0f) },
        { "the canvas's parent moved", p => p.Holder.Transform.LocalPosition = new Vector3(0f, 0f, 1f) },
        { "the canvas's parent turned away", p => p.Holder.Transform.LocalRotation = Geometry.FromEuler(0f, 90f, 0f) },
        { "the canvas put under another parent", p => p.Canvas.Transform.SetParent(Placed(p.Engine, "Far", new Vector3(5f, 0f, 0f)), keepWorldPlacement: false) },
        { "the canvas on a layer out of the mask", p => p.Canvas.SceneObject.Layer = 6 },
        { "the canvas put on the screen", p => p.Canvas.RenderMode = CanvasRenderMode.ScreenSpace },
        { "the canvas switched off", p => p.Canvas.SceneObject.SetActive(false) },
        { "the canvas disabled", p => p.Canvas.Enabled = false },
        { "the canvas destroyed", p => p.Canvas.SceneObject.Destroy() },
        { "the canvas shrunk", p => p.Canvas.RectTransform.SizeDelta = new Vector2(10f, 10f) },
        { "the box no longer a target", p => p.Box.RaycastTarget = false },
        { "the box disabled", p => p.Box.Enabled = false },
        { "the box switched off", p => p.Box.SceneObject.SetActive(false) },
        { "the box moved aside", p => p.Box.RectTransform.AnchoredPosition = new Vector2(150f, 0f) },
        { "the box shrunk off the ray", p => p.Box.RectTransform.Pivot = new Vector2(1f, 1f) },
        { "the box moved to another canvas", p => p.Box.Transform.SetParent(p.Holder.Transform, keepWorldPlacement: true) },
        { "a box added over the first", p => DefaultControls.CreateImage(p.Canvas.SceneObject, "Over", Rendering.Color.Gray, new Vector2(50f, 50f)) },
        { "a nearer canvas came", p => DefaultControls.CreateImage(Placed(p.Engine, "Near", new Vector3(0f, 0f, 1f)).SceneObject, "Near box", Rendering.Color.Gray, new Vector2(100f, 50f)) },
    };

    [Fact]
    public void A_box_destroyed_leaves_the_cast_at_once_before_its_frame_ends()
    {
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 200f), Metres);
        canvas.Transform.Position = new Vector3(0f, 0f, 2f);
        var under = DefaultControls.CreateImage(canvas.SceneObject, "Under", Rendering.Color.Gray, new Vector2(100f, 50f));
        // Same size and place as the first box but created later, so it lies on top and takes the
        // first cast.
        var over = DefaultControls.CreateImage(canvas.SceneObject, "Over", Rendering.Color.Gray, new Vector2(100f, 50f));
        _ui.Engine.Step();
        var cast = new WorldRaycaster.Cast(new PointerRay(Vector3.Zero, Vector3.UnitZ));
        var caster = _ui.Ui.Pointer.WorldCaster;
        Assert.True(caster.Raycast(cast, out var before));
        Assert.Same(over, before.Graphic);

        // No engine step may come between this and the next cast: the point is that the box is
        // gone at once, and a step would finish the frame and hide a late removal.
        over.SceneObject.Destroy();

        Assert.True(caster.Raycast(cast, out var after));
        Assert.Same(under, after.Graphic);
    }

    [Fact]
    public void The_same_ray_with_another_mask_is_another_cast()
    {
        var canvas = Placed(_ui.Engine, "Panel", new Vector3(0f, 0f, 2f));
        canvas.SceneObject.Layer = PanelLayer;
        DefaultControls.CreateImage(canvas.SceneObject, "Box", Rendering.Color.Gray, new Vector2(100f, 50f));
        var ray = new PointerRay(Vector3.Zero, Vector3.UnitZ);
        var caster = _ui.Ui.Pointer.WorldCaster;

        Assert.True(caster.Raycast(new WorldRaycaster.Cast(ray, 1 << PanelLayer), out _));
        // Same ray, but every layer except the panel's. A memory that compared only rays would
        // repeat the hit here, and the third cast shows that this miss is not handed back for the
        // first mask.
        Assert.False(caster.Raycast(new WorldRaycaster.Cast(ray, ~(1 << PanelLayer)), out _));
        Assert.True(caster.Raycast(new WorldRaycaster.Cast(ray, 1 << PanelLayer), out _));
    }

    /// <summary>
    /// None of these meets the box that the straight ray hits. The first passes 1 to the side of a
    /// panel that reaches only 0.2, and the second runs parallel to the panel's plane. The third
    /// arrives 0.15 from the middle, still on the panel but beyond the box, which ends at 0.05.
    /// </summary>
    public static TheoryData<string, PointerRay> OtherRays => new()
    {
        { "the same direction from beside the panel", new PointerRay(new Vector3(1f, 0f, 0f), Vector3.UnitZ) },
        { "the same origin turned away", new PointerRay(Vector3.Zero, Vector3.UnitX) },
        { "the same origin onto the panel's edge", new PointerRay(Vector3.Zero, Vector3.Normalize(new Vector3(0.15f, 0f, 2f))) },
    };

    /// <summary>Two pointers cast over the same scene in one frame: the second ray's answer is its own.</summary>
    [Theory]
    [MemberData(nameof(OtherRays))]
    public void Another_ray_over_the_same_scene_is_another_cast(string other, PointerRay ray)
    {
        var canvas = Placed(_ui.Engine, "Panel", new Vector3(0f, 0f, 2f));
        var box = DefaultControls.CreateImage(canvas.SceneObject, "Box", Rendering.Color.Gray, new Vector2(100f, 50f));
        _ui.Engine.Step();
        var caster = _ui.Ui.Pointer.WorldCaster;
        // Fills the memory with the straight ray's hit, which is the wrong answer for any of the
        // other rays.
        Assert.True(caster.Raycast(new WorldRaycaster.Cast(new PointerRay(Vector3.Zero, Vector3.UnitZ)), out var first));
        Assert.Same(box, first.Graphic);

        bool found = caster.Raycast(new WorldRaycaster.Cast(ray), out var hit);

        bool fresh = new WorldRaycaster(_ui.Ui).Raycast(new WorldRaycaster.Cast(ray), out var expected);
        Assert.True(fresh == found, $"{other}: the cast {(found ? "hits" : "misses")}, one with no memory {(fresh ? "hits" : "misses")}");
        Assert.Equal(expected, hit);
        Assert.NotEqual(first, hit);
    }

    /// <summary>
    /// Makes an empty 400×200 world canvas at a world position. It returns the Transform because
    /// that is what SetParent takes, and callers reach the canvas's object through it.
    /// </summary>
    private static Transform Placed(Platform.Engine.Engine engine, string name, Vector3 position)
    {
        var canvas = DefaultControls.CreateWorldCanvas(engine, name, new Vector2(400f, 200f), Metres);
        canvas.Transform.Position = position;
        return canvas.Transform;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_cast_answers_as_a_raycaster_with_no_memory(string change, Action<Panel> apply)
    {
        var holder = new SceneObject(_ui.Engine, "Holder");
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 200f), Metres);
        // Holder stands at the origin, so the local position set next is also the world position
        // until a row moves or turns Holder.
        canvas.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        canvas.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        canvas.SceneObject.Layer = PanelLayer;
        var box = DefaultControls.CreateImage(canvas.SceneObject, "Box", Rendering.Color.Gray, new Vector2(100f, 50f));
        _ui.Engine.Step();
        // The ray is off centre on purpose: 0.01 is 10 canvas units. Setting the box's pivot to
        // (1, 1) makes it cover -100 to 0 across and -50 to 0 up, so this ray misses it, while one
        // through the exact middle would only touch its corner.
        var cast = new WorldRaycaster.Cast(new PointerRay(new Vector3(0.01f, 0.01f, 0f), Vector3.UnitZ), LayerMask.Everything & ~(1 << 6));
        var caster = _ui.Ui.Pointer.WorldCaster;
        Assert.True(caster.Raycast(cast, out var before));
        Assert.Same(box, before.Graphic);

        apply(new Panel(canvas, box, holder, _ui.Engine));
        _ui.Engine.Step();

        // Built after the change, this raycaster has to work its answer out from the present
        // scene, which makes it the measure for the remembered one.
        bool fresh = new WorldRaycaster(_ui.Ui).Raycast(cast, out var expected);
        bool found = caster.Raycast(cast, out var hit);
        Assert.True(fresh == found, $"{change}: the cast {(found ? "hits" : "misses")}, one with no memory {(fresh ? "hits" : "misses")}");
        Assert.Equal(expected, hit);
        // Guards the table itself: a row whose change the cast cannot see would pass the
        // comparison above even with an outdated answer, and it fails here.
        Assert.NotEqual(before, hit);
    }
}
