/*
 * Covers changes that are checked only after a further frame, such as a new parent or a destroyed
 * rectangle, and one, the sort order, that must take effect at once. A test builds a small tree on
 * a UiFixture, steps the engine to settle it, makes the change and then checks positions or the
 * list of root canvases. The class is in the ProcessWide collection, so xUnit does not run it in
 * parallel with other tests of that collection.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>Canvases are laid out at the UI events point only after a change that the properties do not lay out themselves.</summary>
[Collection(ProcessWide.Name)]
public class LayoutOnChangeTests
{
    [Fact]
    public void An_element_moved_under_another_rectangle_takes_its_anchors_there_in_the_next_frame()
    {
        var ui = new UiFixture();
        var panel = DefaultControls.CreateImage(ui.Canvas.SceneObject, "Panel", Rendering.Color.Gray, new Vector2(400f, 200f)).RectTransform;
        var item = DefaultControls.CreateImage(ui.Canvas.SceneObject, "Item", Rendering.Color.Gray, new Vector2(10f, 10f)).RectTransform;
        item.AnchorMin = new Vector2(1f, 1f);
        item.AnchorMax = new Vector2(1f, 1f);
        ui.Engine.Step();

        item.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        ui.Engine.Step();

        // The anchors at (1, 1) now mean the panel's upper-right corner, which lies half of 400 by
        // 200 away from the panel's centre, where the local position is measured from.
        Assert.Equal(new Vector2(200f, 100f), new Vector2(item.Transform.LocalPosition.X, item.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_canvas_put_under_another_canvas_leaves_the_root_list_and_one_taken_out_joins_it_again()
    {
        var ui = new UiFixture();
        var inner = DefaultControls.CreateScreenCanvas(ui.Engine, "Inner", new Vector2(1080f, 1920f));
        ui.Engine.Step();
        Assert.Equal(["Screen", "Inner"], ui.Ui.Canvases.Select(c => c.Name));

        inner.Transform.SetParent(ui.Canvas.Transform);
        ui.Engine.Step();
        Assert.Equal(["Screen"], ui.Ui.Canvases.Select(c => c.Name));

        inner.Transform.SetParent(null);
        ui.Engine.Step();
        Assert.Equal(["Screen", "Inner"], ui.Ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void A_sort_order_change_reorders_the_canvases_at_once()
    {
        var ui = new UiFixture();
        var top = DefaultControls.CreateScreenCanvas(ui.Engine, "Top", new Vector2(1080f, 1920f));
        ui.Engine.Step();
        Assert.Equal(["Screen", "Top"], ui.Ui.Canvases.Select(c => c.Name));

        // No Step follows, because the assignment itself must reorder the list; the higher number
        // puts this canvas after Top.
        ui.Canvas.SortOrder = 5;
        Assert.Equal(["Top", "Screen"], ui.Ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void Children_of_a_destroyed_rectangle_are_laid_out_against_the_next_one_up()
    {
        var ui = new UiFixture();
        var holder = new SceneObject(ui.Engine, "Holder", ui.Canvas.SceneObject);
        var frame = holder.AddComponent<RectTransform>();
        frame.SizeDelta = new Vector2(400f, 200f);
        var item = DefaultControls.CreateImage(holder, "Item", Rendering.Color.Gray, new Vector2(10f, 10f)).RectTransform;
        item.AnchorMin = Vector2.One;
        item.AnchorMax = Vector2.One;
        ui.Engine.Step();
        Assert.Equal(new Vector2(200f, 100f), new Vector2(item.Transform.LocalPosition.X, item.Transform.LocalPosition.Y));

        // Only the RectTransform goes. The holder object and the item under it stay, so the item's
        // anchors lose the 400 by 200 area that put it at (200, 100).
        frame.Destroy();
        ui.Engine.Step();
        ui.Engine.Step();

        // Without a rectangle the holder counts as a zero-sized one at its origin.
        Assert.Equal(Vector2.Zero, new Vector2(item.Transform.LocalPosition.X, item.Transform.LocalPosition.Y));
    }
}
