/*
 * Checks how anchors, pivot, size delta and anchored position turn into sizes, local positions and
 * corners, for plain elements and for screen and world canvases. Element attaches a RectTransform
 * with given values, and Parent supplies the 400 by 200 area that many of the tests place children
 * in. No test here runs a frame, so the results also show that property changes are laid out at
 * once.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

public class LayoutTests
{
    private readonly UiFixture _ui = new();

    private RectTransform Element(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var obj = new SceneObject(_ui.Engine, "Element", parent);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.SizeDelta = sizeDelta;
            r.AnchoredPosition = anchored;
        });
    }

    /// <summary>
    /// With the pivot at that corner, a child's local position is its distance from the parent's
    /// lower left, so expected values can be read straight off the 400 by 200 area.
    /// </summary>
    private RectTransform Parent()
    {
        // A 400×200 parent with its pivot at its lower-left corner.
        var parent = Element(_ui.Canvas.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400f, 200f), new Vector2(100f, 100f));
        return parent;
    }

    /// <summary>
    /// The size is the anchor span times the parent's size, plus the size delta: the fifth row
    /// gives 400 - 20 by 200 - 40, so 380 by 160. The pivot lands at its own fraction of the anchor
    /// span, moved by the anchored position: in the last row x is 0.5 * 400 = 200 and y is 200 - 10
    /// = 190.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position → size, local position of the pivot
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 50f), Vector2.Zero, new(100f, 50f), new(200f, 100f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 50f), new(10f, 20f), new(100f, 50f), new(10f, 20f) },
        { Vector2.One, Vector2.One, Vector2.One, new(100f, 50f), new(-10f, -20f), new(100f, 50f), new(390f, 180f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(400f, 200f), new(200f, 100f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero, new(380f, 160f), new(200f, 100f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, 60f), new(0f, -10f), new(400f, 60f), new(200f, 190f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Vector2 size, Vector2 local)
    {
        var rect = Element(Parent().SceneObject, anchorMin, anchorMax, pivot, sizeDelta, anchored);
        Assert.Equal(size, rect.Size);
        // The rectangle is given relative to its own pivot, so with the pivot at (1, 1) a 100 by
        // 50 element starts at (-100, -50).
        Assert.Equal(new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), rect.Rect);
        Assert.Equal(new Vector3(local, 0f), rect.Transform.LocalPosition);
    }

    [Fact]
    public void Stretching_with_margins_leaves_exactly_those_margins()
    {
        var parent = Parent();
        // The off-centre pivot shows that the margins hold wherever the pivot is.
        var rect = Element(parent.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);
        rect.SetStretched(Vector2.Zero, Vector2.One, left: 10f, bottom: 20f, right: 30f, top: 40f);

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        parent.GetWorldCorners(stackalloc Vector3[4]);
        var parentMin = parent.Transform.Position;
        // Corner 0 is the lower left and corner 2 the upper right, at 400 - 30 = 370 and 200 - 40
        // = 160. The parent's position serves as its lower-left corner because its pivot is there.
        Assert.Equal(parentMin + new Vector3(10f, 20f, 0f), corners[0]);
        Assert.Equal(parentMin + new Vector3(370f, 160f, 0f), corners[2]);
    }

    [Fact]
    public void Resizing_a_parent_moves_and_stretches_its_anchored_children()
    {
        var parent = Parent();
        var topRight = Element(parent.SceneObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(50f, 50f), Vector2.Zero);
        var filling = Element(parent.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var grandchild = Element(filling.SceneObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(10f, 10f), Vector2.Zero);

        // The new size must pass through the filling child to the grandchild, which is anchored to
        // that child and not to this parent.
        parent.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(new Vector3(600f, 300f, 0f), topRight.Transform.LocalPosition);
        Assert.Equal(new Vector2(600f, 300f), filling.Size);
        Assert.Equal(new Vector3(600f, 300f, 0f), grandchild.Transform.LocalPosition);
    }

    [Fact]
    public void A_screen_canvas_takes_the_shape_of_the_screen_and_keeps_the_reference_size_inside_it()
    {
        var tall = new UiFixture(1080f, 2400f);
        var top = Element(tall.Canvas.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(100f, 100f), Vector2.Zero);
        Assert.Equal(1f, tall.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080f, 2400f), tall.Canvas.RectTransform.Size);
        // The element hangs from the middle of the top edge: x is 1080 / 2 - 50 = 490, and y,
        // counted from the bottom, is 2400 - 100 = 2300.
        Assert.Equal(new Rect(490f, 2300f, 100f, 100f), tall.Canvas.ScreenRectOf(top));

        tall.Ui.ScreenSize = new Vector2(540f, 960f);
        Assert.Equal(0.5f, tall.Canvas.ScaleFactor);
        // At half scale the canvas is 1080 by 1920 in its own units, so the element starts at
        // (490, 1820) there, and position and size are halved on the screen.
        Assert.Equal(new Rect(245f, 910f, 50f, 50f), tall.Canvas.ScreenRectOf(top));
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position_with_it()
    {
        var rect = Element(Parent().SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        rect.Transform.LocalPosition = new Vector3(250f, 80f, 3f);

        // The anchors meet at the parent's centre, (200, 100), so the anchored position is 250 -
        // 200 = 50 and 80 - 100 = -20.
        Assert.Equal(new Vector3(50f, -20f, 3f), rect.AnchoredPosition3D);
        // Laying out again from the anchors must reproduce the same place, or a later layout would
        // undo the direct move.
        rect.RefreshLayout();
        Assert.Equal(new Vector3(250f, 80f, 3f), rect.Transform.LocalPosition);
    }

    [Fact]
    public void A_canvas_under_a_plain_object_sits_at_its_anchored_position_in_3D()
    {
        var hud = new SceneObject(_ui.Engine, "HUD");
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "HUD Canvas", new Vector2(400f, 300f), 0.0005f, hud);
        // The plain parent has no rectangle to anchor to, so the anchored and the local position
        // agree.
        canvas.RectTransform.AnchoredPosition3D = new Vector3(-0.04f, 0f, 0.25f);

        Assert.Equal(new Vector3(-0.04f, 0f, 0.25f), canvas.Transform.LocalPosition);
        Assert.Equal(new Vector3(-0.04f, 0f, 0.25f), canvas.RectTransform.AnchoredPosition3D);
        Assert.Same(canvas, hud.GetComponentInChildren<Canvas>());
    }

    [Fact]
    public void A_world_canvas_spans_its_size_times_its_scale_in_the_world()
    {
        var canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 200f), 0.001f);
        canvas.Transform.Position = new Vector3(0f, 1f, 2f);
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);

        // The canvas measures 0.4 by 0.2 in the world around its centre, so the corners lie 0.2
        // and 0.1 away from (0, 1, 2).
        Assert.Equal(new Vector3(-0.2f, 0.9f, 2f), corners[0]);
        Assert.Equal(new Vector3(0.2f, 1.1f, 2f), corners[2]);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_and_the_layout_kept()
    {
        var rect = Element(Parent().SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        // One bad component is enough for a refusal, and the 10 by 10 size must survive it.
        var error = Assert.Throws<ArgumentException>(() => rect.SizeDelta = new Vector2(float.NaN, 1f));
        Assert.Contains("finite", error.Message);
        Assert.Throws<ArgumentException>(() => rect.AnchoredPosition3D = new Vector3(0f, float.PositiveInfinity, 0f));
        Assert.Equal(new Vector2(10f, 10f), rect.Size);
    }
}
