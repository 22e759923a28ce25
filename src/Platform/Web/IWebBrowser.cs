namespace HalvoCompanion.Platform.Web;

/// <summary>
/// The browser engine behind every web view of a run, supplied by the host. Pages are opened on first
/// use; opening one may start the browser. Calls may come from any thread.
/// </summary>
public interface IWebBrowser : IAsyncDisposable
{
    /// <summary>A fresh page of <paramref name="width"/> by <paramref name="height"/> pixels; throws <see cref="WebBrowserUnavailableException"/> when there is no browser to start.</summary>
    Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation);

    /// <summary>
    /// Completes once the browser takes page requests. A host may hold them back for a while (until its window
    /// shows its first frame); that wait is the host's, so no page's timeout counts it. Most take them at once.
    /// </summary>
    Task ReadyAsync(CancellationToken cancellation) => Task.CompletedTask;

    /// <summary>
    /// The network every page sees from now on, open pages and later ones; returns at once. A browser
    /// that cannot emulate one (a test's) ignores it; one that wraps another must hand it on.
    /// </summary>
    void SetNetwork(WebNetwork network)
    {
    }
}
