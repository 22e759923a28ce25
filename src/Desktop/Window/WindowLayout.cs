using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Where the window's regions lie: the glasses' view at the top left, the virtual glasses' strip and
/// the log below it, and the phone's screen in portrait down the right-hand side; or the view alone.
/// </summary>
internal readonly record struct WindowLayout(PixelRect GlassesView, PixelRect Strip, PixelRect Log, PixelRect Phone)
{
    public const int Margin = 8;
    public const int StripHeight = 140;

    /// <summary>Height over width of the phone's screen (a 9 : 19.5 portrait phone).</summary>
    public const float PhoneAspect = 19.5f / 9f;

    /// <summary>The glasses' view over the whole window; the other regions are hidden (empty).</summary>
    public static WindowLayout ViewOnly(int width, int height) =>
        new(new PixelRect(0, 0, Math.Max(width, 1), Math.Max(height, 1)), default, default, default);

    public static WindowLayout Compute(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        int m = Margin;

        int phoneHeight = Math.Max(0, height - (2 * m));
        int phoneWidth = (int)(phoneHeight / PhoneAspect);
        // On a narrow window the phone gives way to the glasses' view, keeping its portrait shape.
        int maxPhoneWidth = (int)(width * 0.34f);
        if (phoneWidth > maxPhoneWidth)
        {
            phoneWidth = maxPhoneWidth;
            phoneHeight = (int)(phoneWidth * PhoneAspect);
        }

        var phone = new PixelRect(width - m - phoneWidth, m, phoneWidth, phoneHeight);

        int leftWidth = Math.Max(0, phone.X - (2 * m));
        int logHeight = Math.Max(60, (int)(height * 0.2f));
        int stripHeight = Math.Min(StripHeight, Math.Max(0, height / 5));
        int viewHeight = Math.Max(0, height - (4 * m) - stripHeight - logHeight);

        var view = new PixelRect(m, m, leftWidth, viewHeight);
        var strip = new PixelRect(m, view.Bottom + m, leftWidth, stripHeight);
        var log = new PixelRect(m, strip.Bottom + m, leftWidth, Math.Max(0, height - m - (strip.Bottom + m)));
        return new WindowLayout(view, strip, log, phone);
    }
}
