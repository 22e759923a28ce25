using HalvoCompanion.Desktop.SeeThrough;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

public class ImageFitTests
{
    public static TheoryData<int, int, int, int, float, float, float, float> Cases => new()
    {
        // image w, h; view w, h; expected source x, y, w, h
        { 1600, 900, 1600, 900, 0f, 0f, 1600f, 900f },
        { 2000, 1000, 1000, 1000, 500f, 0f, 1000f, 1000f },   // wider: the sides are cut evenly
        { 1000, 2000, 1600, 800, 0f, 750f, 1000f, 500f },     // taller: top and bottom are cut evenly
        { 400, 300, 1600, 900, 0f, 37.5f, 400f, 225f },       // smaller than the view: scaled up, never stretched
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_covers_the_view_keeping_its_shape_and_centre(int imageWidth, int imageHeight, int viewWidth, int viewHeight, float x, float y, float w, float h)
    {
        var source = ImageFit.Cover(imageWidth, imageHeight, viewWidth, viewHeight);

        Assert.Equal((x, y, w, h), (source.X, source.Y, source.Width, source.Height));
        Assert.Equal((float)viewWidth / viewHeight, source.Width / source.Height, 4);
    }
}
