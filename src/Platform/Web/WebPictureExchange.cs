namespace HalvoCompanion.Platform.Web;

/// <summary>
/// Hands pictures from the browser's thread to the main thread without locks or waiting: the browser
/// fills a spare picture and publishes it; the frame takes the newest one when there is one and gives
/// the picture it showed before back as the next spare. Three pictures go round, none is made anew.
/// </summary>
internal sealed class WebPictureExchange
{
    private WebPicture? _ready;
    private WebPicture? _spare;

    /// <summary>The picture the frame shows now, if any; valid until the next <see cref="TryTakeNewer"/>.</summary>
    public WebPicture? Shown { get; private set; }

    /// <summary>Browser side: a picture to draw into.</summary>
    public WebPicture Rent() => Interlocked.Exchange(ref _spare, null) ?? new WebPicture();

    /// <summary>Browser side: the filled picture becomes the newest; a newer one not taken yet replaces the older.</summary>
    public void Publish(WebPicture picture)
    {
        var older = Interlocked.Exchange(ref _ready, picture);
        if (older is not null)
        {
            Interlocked.CompareExchange(ref _spare, older, null);
        }
    }

    /// <summary>Frame side: true when a newer picture was published; it is then <see cref="Shown"/>.</summary>
    public bool TryTakeNewer()
    {
        var newest = Interlocked.Exchange(ref _ready, null);
        if (newest is null)
        {
            return false;
        }

        if (Shown is not null)
        {
            Interlocked.CompareExchange(ref _spare, Shown, null);
        }

        Shown = newest;
        return true;
    }
}
