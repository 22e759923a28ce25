namespace HalvoCompanion.Desktop.Window;

/// <summary>The window's size: what was asked for, within the screen and no smaller than a usable window.</summary>
internal static class WindowSize
{
    /// <summary>The smallest window whose strip (text of 12 px at least) and phone screen stay readable.</summary>
    public const int MinWidth = 1280;
    public const int MinHeight = 720;

    /// <summary>
    /// The asked size, cut down to the screen when larger (the window library fails on a window beyond
    /// the screen); <paramref name="note"/> says so, or is null when the size is kept.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight, out string? note)
    {
        if (width <= screenWidth && height <= screenHeight)
        {
            note = null;
            return (width, height);
        }

        var fitted = (Math.Min(width, screenWidth), Math.Min(height, screenHeight));
        note = $"The window of {width}x{height} is larger than the screen of {screenWidth}x{screenHeight}: it opens at {fitted.Item1}x{fitted.Item2}.";
        return fitted;
    }
}
