using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// The run's browser with <c>--map-url</c> rules in front of it: each page loads the mapped address, and the first use
/// of each rule is logged, so a panel that shows another page than the app asked for says why.
/// </summary>
internal sealed class MappedWebBrowser(IWebBrowser inner, IReadOnlyList<AddressMap> maps) : IWebBrowser
{
    private readonly int[] _logged = new int[maps.Count];

    /// <summary>The address a page loads for <paramref name="address"/>: the first rule that covers it, else the address itself.</summary>
    public string Map(string address)
    {
        for (int i = 0; i < maps.Count; i++)
        {
            if (maps[i].Map(address) is { } mapped)
            {
                // Pages load on worker tasks of their own.
                if (Interlocked.Exchange(ref _logged[i], 1) == 0)
                {
                    Log.Info($"--map-url: the web panels load {maps[i].To} for {maps[i].From} (first asked: {address})");
                }

                return mapped;
            }
        }

        return address;
    }

    public async Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) =>
        new MappedPage(this, await inner.OpenPageAsync(width, height, cancellation).ConfigureAwait(false));

    public Task ReadyAsync(CancellationToken cancellation) => inner.ReadyAsync(cancellation);

    public void SetNetwork(WebNetwork network) => inner.SetNetwork(network);

    public ValueTask DisposeAsync() => inner.DisposeAsync();

    private sealed class MappedPage(MappedWebBrowser browser, IWebPage page) : IWebPage
    {
        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) =>
            page.LoadAsync(browser.Map(address), timeout, cancellation);

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) =>
            page.ClickAsync(point, timeout, cancellation);

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => page.MoveMouseAsync(point, cancellation);

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => page.ScrollAsync(point, pixels, cancellation);

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => page.LookAsync(cancellation);

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation) => page.CaptureAsync(into, cancellation);

        public ValueTask DisposeAsync() => page.DisposeAsync();
    }
}
