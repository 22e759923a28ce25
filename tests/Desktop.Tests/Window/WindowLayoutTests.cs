
/*
 * Computes the layout for five window sizes, from 320x240 to 2560x1440 and including a tall and a
 * very wide one, and holds its four regions to the same geometric rules each time, without opening
 * a window.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(320, 240)]
    [InlineData(2560, 1440)]
    [InlineData(900, 1400)]
    [InlineData(1920, 600)]
    public void Regions_lie_inside_the_window_apart_from_each_other_with_the_phone_in_portrait(int width, int height)
    {
        var layout = WindowLayout.Compute(width, height);
        PixelRect[] regions = [layout.GlassesView, layout.Strip, layout.Log, layout.Phone];

        foreach (var region in regions)
        {
            Assert.False(region.IsEmpty, $"{region} is empty at {width}x{height}");
            // The comparisons with width and height allow equality, so a region may end exactly at
            // the window's edge.
            Assert.True(region.X >= 0 && region.Y >= 0 && region.Right <= width && region.Bottom <= height, $"{region} leaves {width}x{height}");
        }

        for (int i = 0; i < regions.Length; i++)
        {
            // Starting at i + 1 compares each pair once, six for four regions, and never a region
            // with itself.
            for (int j = i + 1; j < regions.Length; j++)
            {
                Assert.False(regions[i].Overlaps(regions[j]), $"{regions[i]} overlaps {regions[j]}");
            }
        }

        Assert.True(layout.Phone.Height > layout.Phone.Width, $"the phone {layout.Phone} is not portrait");
        Assert.True(layout.GlassesView.Height > layout.Strip.Height, "the glasses' view should be the largest region on the left");
    }
}
