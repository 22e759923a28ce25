using System.Numerics;

namespace HalvoCompanion.Platform.Web;

/// <summary>
/// One page of the browser. It only ever loads and follows http and https addresses; anything else the
/// page tries to go to is refused and reported. One caller at a time.
/// </summary>
public interface IWebPage : IAsyncDisposable
{
    /// <summary>Loads <paramref name="address"/> and waits until it has loaded, failed or run out of <paramref name="timeout"/>.</summary>
    Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation);

    /// <summary>Clicks the page at <paramref name="point"/> (pixels from its top-left corner) and waits a moment for a navigation it starts.</summary>
    Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation);

    /// <summary>Moves the page's mouse to <paramref name="point"/> (pixels from its top-left corner; off the page to leave it), so its hover styles show.</summary>
    Task MoveMouseAsync(Vector2 point, CancellationToken cancellation);

    /// <summary>Turns the mouse wheel over <paramref name="point"/> by <paramref name="pixels"/> (positive down the page) and waits until the page has moved.</summary>
    Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation);

    /// <summary>Where the page is now and what it is called, with a refusal since the last look, if the page tried to leave http and https.</summary>
    Task<WebPageOutcome> LookAsync(CancellationToken cancellation);

    /// <summary>Draws the page as it is now into <paramref name="into"/>.</summary>
    Task CaptureAsync(WebPicture into, CancellationToken cancellation);
}
