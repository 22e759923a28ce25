/*
 * Checks which addresses a web view will load and how it fails when the address is refused or
 * there is no browser. A refusal is settled inside LoadUrl, before the browser is involved, while
 * a missing browser is reported by the background load, so only the second test has to wait.
 */
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

public class WebAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("HTTPS://example.invalid/", true)]
    [InlineData("  https://example.invalid/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("chrome://settings", false)]
    [InlineData("ftp://example.invalid/", false)]
    [InlineData("example.invalid", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_may_be_loaded(string? address, bool allowed)
    {
        // A null refusal means the address may be loaded. The scheme's letter case and surrounding
        // spaces do not matter, but an address without a scheme, an empty one and null are
        // refused.
        Assert.Equal(allowed, WebAddress.Refusal(address) is null);
    }

    [Fact]
    public void A_refused_address_fails_at_once_naming_it_and_nothing_is_asked_of_the_browser()
    {
        var browser = new CountingBrowser();
        using var view = new WebView(browser, 100, 50, TimeSpan.FromSeconds(1));

        view.LoadUrl("file:///etc/passwd");

        // Read without waiting: the view must already have failed when LoadUrl returns.
        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Equal("file:///etc/passwd", view.Error!.Address);
        Assert.Contains("\"file:\"", view.Error.Reason, StringComparison.Ordinal);
        // Leaves time for a page to be opened in the background, so that the zero below means
        // something.
        Thread.Sleep(50);
        Assert.Equal(0, browser.Opened);
    }

    [Fact]
    public void Without_a_browser_a_load_fails_saying_so()
    {
        using var view = new WebView(null, 100, 50, TimeSpan.FromSeconds(1));

        view.LoadUrl("http://127.0.0.1/");
        // The worker may have failed the load already: with no browser there is nothing to wait for.
        Assert.Equal("http://127.0.0.1/", view.Address);
        Assert.Contains(view.State, new[] { WebLoadState.Loading, WebLoadState.Failed });

        // The result is ignored because the next line checks the state itself and shows the actual
        // one if the wait ran out.
        SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5));
        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Contains("No browser", view.Error!.Reason, StringComparison.Ordinal);
    }

    private sealed class CountingBrowser : IWebBrowser
    {
        public int Opened { get; private set; }

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
        {
            // Counted before the throw, so an attempt that fails still shows.
            Opened++;
            throw new WebBrowserUnavailableException("none");
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
