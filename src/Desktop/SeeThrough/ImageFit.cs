using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>How the user's own backdrop picture fills the glasses' view.</summary>
internal static class ImageFit
{
    /// <summary>
    /// The part of an image that covers a view of another shape without stretching: the whole of the
    /// image's short side, centred, with the excess of the long side cut off evenly.
    /// </summary>
    public static Rectangle Cover(int imageWidth, int imageHeight, int viewWidth, int viewHeight)
    {
        float imageAspect = (float)imageWidth / imageHeight;
        float viewAspect = (float)viewWidth / viewHeight;
        if (imageAspect > viewAspect)
        {
            float width = imageHeight * viewAspect;
            return new Rectangle((imageWidth - width) / 2f, 0f, width, imageHeight);
        }

        float height = imageWidth / viewAspect;
        return new Rectangle(0f, (imageHeight - height) / 2f, imageWidth, height);
    }
}
