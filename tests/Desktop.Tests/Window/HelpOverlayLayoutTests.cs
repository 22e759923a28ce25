using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The F1 help keeps every one of its lines inside its box, and its box inside the window.</summary>
[Collection(ProcessWide.Name)]
public sealed class HelpOverlayLayoutTests
{
    // As many lines as the window's help holds, with its longest action: at 1280x720 the fixed type size
    // ran the last section off the bottom and this line off the right of the box.
    private static readonly List<(string Section, IReadOnlyList<HelpEntry> Entries)> Sections =
    [
        ("Window", Entries(6)),
        ("Glasses' view", [new("W / A / S / D", "step forward, left, back, right: while the mouse is over the glasses' view, or while the view has the keys (outlined; click it)"), .. Entries(6)]),
        ("See-through preview", Entries(3)),
        ("Phone screen", Entries(1)),
        ("Virtual glasses", Entries(8)),
        ("Log", Entries(3)),
    ];

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1600, 900 }, { 1920, 1080 } };

    [WindowTheory]
    [MemberData(nameof(Windows))]
    public void Every_line_of_the_help_fits_its_box_and_the_box_fits_the_window(int width, int height)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var layout = HelpOverlay.Place(width, height, text, Sections);
            var box = layout.Box;
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Bottom <= height, $"the box {box} leaves the {width}x{height} window");

            float y = layout.FirstLineY;
            foreach (var (_, entries) in Sections)
            {
                y += layout.LineHeight;
                foreach (var entry in entries)
                {
                    float right = layout.ActionX + text.Measure(entry.Action, layout.LineSize).X;
                    Assert.True(right <= box.Right, $"'{entry.Action}' ends at {right}, right of the box's edge {box.Right}");
                    y += layout.LineHeight;
                }
            }

            Assert.True(y <= box.Bottom, $"the last line ends at {y}, below the box's bottom {box.Bottom}");
        });
    }

    [WindowFact]
    public void A_large_window_keeps_the_full_type_size()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            Assert.Equal(17f, HelpOverlay.Place(1920, 1080, text, Sections).LineSize);
        });
    }

    private static HelpEntry[] Entries(int count) =>
        [.. Enumerable.Range(1, count).Select(i => new HelpEntry($"Control {i}", "what that control does to the app"))];
}
