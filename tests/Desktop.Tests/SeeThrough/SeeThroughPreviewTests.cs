/*
 * Checks the see-through preview's state and label placement without drawing anything. Each
 * stateful test builds a preview from settings, presses its way through the view, room or ambient
 * with the same methods, and reads the result back from the preview's properties. The placement
 * test needs no instance: it hands a view rectangle and a measured text size to the static label
 * calculation. The expected sequences fix the cycling order, the default start and the ends of the
 * ambient range, so a change to any of these must be matched here.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.SeeThrough;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

public class SeeThroughPreviewTests
{
    // The views of the smallest and a large window; the label as the 15 px text measures it.
    public static TheoryData<PixelRect> Views => new() { new PixelRect(8, 8, 940, 400), new PixelRect(8, 8, 1300, 620) };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_label_sits_inside_the_view_above_the_head_keys_line(PixelRect view)
    {
        var label = SeeThroughPreview.LabelBox(view, new Vector2(460, 19));

        // Two checks are needed: a label pushed right out of the view would also miss the keys'
        // band, so the bounds are tested separately.
        Assert.False(label.Overlaps(KeyFocus.Band(view)), $"the label {label} covers the head keys' line {KeyFocus.Band(view)}");
        Assert.True(label.X >= view.X && label.Y >= view.Y && label.Right <= view.Right && label.Bottom <= view.Bottom, $"the label {label} leaves the view {view}");
    }

    [Fact]
    public void The_view_key_cycles_display_see_through_backdrop_only_and_back()
    {
        using var preview = new SeeThroughPreview(new SeeThroughSettings());
        var seen = new List<GlassesViewMode> { preview.View };
        // Three presses give four entries with the start, so the last one proves the wrap back to
        // display.
        for (int i = 0; i < 3; i++)
        {
            preview.NextView();
            seen.Add(preview.View);
        }

        Assert.Equal([GlassesViewMode.Display, GlassesViewMode.SeeThrough, GlassesViewMode.BackdropOnly, GlassesViewMode.Display], seen);
    }

    [Fact]
    public void The_room_key_goes_through_every_generated_room_from_the_one_asked_for()
    {
        // Starting inside the cycle shows that the first press continues from the requested room.
        using var preview = new SeeThroughPreview(new SeeThroughSettings { Backdrop = "living-room" });
        var seen = new List<string> { preview.BackdropName };
        for (int i = 0; i < 3; i++)
        {
            preview.NextBackdrop();
            seen.Add(preview.BackdropName);
        }

        Assert.Equal(["living-room", "outdoor", "office", "living-room"], seen);
    }

    [Theory]
    [InlineData(1f, 10, 2f)]
    [InlineData(1f, -10, 0f)]
    [InlineData(1.95f, 1, 2f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0.3f, 3, 0.6f)]
    public void Ambient_moves_in_steps_and_stops_at_the_ends(float start, int steps, float expected)
    {
        using var preview = new SeeThroughPreview(new SeeThroughSettings { Ambient = start });
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            // The sign of the row's steps gives the direction and its size the number of presses.
            // With a step of 0.1, 0.3 and three presses give 0.6, while 1.95 and one press would
            // reach 2.05 and is held at 2.
            preview.ChangeAmbient(Math.Sign(steps) * SeeThroughPreview.AmbientStep);
        }

        Assert.Equal(expected, preview.Ambient, 4);
    }

    [Fact]
    public void Twenty_steps_up_and_twenty_down_come_back_to_where_they_started()
    {
        using var preview = new SeeThroughPreview(new SeeThroughSettings { Ambient = 0f });
        for (int i = 0; i < 20; i++)
        {
            preview.ChangeAmbient(SeeThroughPreview.AmbientStep);
        }

        Assert.Equal(2f, preview.Ambient, 4);
        for (int i = 0; i < 20; i++)
        {
            preview.ChangeAmbient(-SeeThroughPreview.AmbientStep);
        }

        // Compared without a tolerance, unlike the upper end: a rounding residue left by twenty
        // float subtractions would fail here.
        Assert.Equal(0f, preview.Ambient);
    }

    // The labels are built ahead, one for each view, so a change of any of the three must rebuild or pick the right one.
    [Fact]
    public void The_label_follows_the_view_the_room_and_the_ambient_however_they_change()
    {
        using var preview = new SeeThroughPreview(new SeeThroughSettings());
        var seen = new List<string> { Head(preview.Label) };
        preview.NextView();
        seen.Add(Head(preview.Label));
        preview.NextBackdrop();
        seen.Add(Head(preview.Label));
        preview.ChangeAmbient(SeeThroughPreview.AmbientStep);
        seen.Add(Head(preview.Label));
        // This view was not showing when the room and the ambient changed, so a label kept from
        // before those changes would be caught here.
        preview.Show(GlassesViewMode.BackdropOnly);
        seen.Add(Head(preview.Label));
        preview.Show(GlassesViewMode.Display);
        seen.Add(Head(preview.Label));

        Assert.Equal(
            [
                "display · office · ambient 1.0",
                "see-through · office · ambient 1.0",
                "see-through · living-room · ambient 1.0",
                "see-through · living-room · ambient 1.1",
                "backdrop only · living-room · ambient 1.1",
                "display · living-room · ambient 1.1",
            ],
            seen);
    }

    // The label without its list of keys.
    private static string Head(string label) => label[..label.IndexOf(" (", StringComparison.Ordinal)];
}
