using HalvoCompanion.Desktop.Files;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The user's own backdrop picture, held at no more than the view can show. Its size is read from its
/// header first: a picture whose decoded pixels alone would outweigh the rest of the app is refused
/// before a byte of it is decoded, and a large one is scaled down as soon as it is decoded.
/// </summary>
internal static class BackdropImage
{
    /// <summary>The most pixels decoded: 64 MB at four bytes each, held only until the picture is scaled down.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>The largest view the picture has to cover; more pixels than that would never be seen.</summary>
    public const int ViewWidth = 2560;
    public const int ViewHeight = 1600;

    /// <summary>What <see cref="Problem"/> says of a file whose header is neither a PNG's nor a JPEG's.</summary>
    public const string NotAnImage = "it is neither a PNG nor a JPEG";

    private const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// Why the file is refused before the app starts, or null: not a regular file, or larger than
    /// <see cref="MaxPixels"/> by its header. A header that cannot be read is left to <see cref="Load"/>.
    /// </summary>
    public static string? Refusal(string path) => Problem(path) is { } problem && problem != NotAnImage ? problem : null;

    /// <summary>Null when the file is a PNG or JPEG of at most <see cref="MaxPixels"/>; otherwise why it is not shown.</summary>
    public static string? Problem(string path)
    {
        if (RegularFile.Problem(path, MaxFileBytes) is { } problem)
        {
            return problem;
        }

        (int Width, int Height)? size;
        try
        {
            using var stream = File.OpenRead(path);
            size = ImageHeader.Read(stream);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + error.Message;
        }

        if (size is not var (width, height))
        {
            return NotAnImage;
        }

        return (long)width * height > MaxPixels
            ? $"it is {width}x{height} pixels, more than the {MaxPixels / 1_000_000.0:0.#} megapixels (4096x4096) a backdrop may have: scale it down"
            : null;
    }

    /// <summary>The size the picture is kept at: scaled down, keeping its shape, until one side just covers the largest view.</summary>
    public static (int Width, int Height) KeptSize(int width, int height)
    {
        double scale = Math.Max((double)ViewWidth / width, (double)ViewHeight / height);
        return scale >= 1 ? (width, height) : (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>The picture as a texture (needs the window's graphics context); null, with the reason in <paramref name="problem"/>, when it cannot be shown.</summary>
    public static Texture2D? Load(string path, out string? problem)
    {
        problem = Problem(path);
        if (problem is not null)
        {
            return null;
        }

        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            problem = NotAnImage;
            return null;
        }

        var (width, height) = KeptSize(image.Width, image.Height);
        if ((width, height) != (image.Width, image.Height))
        {
            Raylib.ImageResize(ref image, width, height);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            problem = "the graphics driver did not take it as a texture";
            return null;
        }

        return texture;
    }
}
