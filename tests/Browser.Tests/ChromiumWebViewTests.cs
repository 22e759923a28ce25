using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using Xunit.Abstractions;
using static HalvoCompanion.Browser.Tests.WebViewWaits;

namespace HalvoCompanion.Browser.Tests;

/// <summary>Web views on the real headless Chromium against pages served on the loopback.</summary>
public sealed class ChromiumWebViewTests(BrowserFixture fixture, ITestOutputHelper output) : IClassFixture<BrowserFixture>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private LoopbackSite Site => fixture.Site;

    public static TheoryData<string, string> LoadedPages => new()
    {
        { "/title", "Loopback Title" },
        { "/japanese", "日本語のページ" },
        // As a browser does, the server's own page for a missing address is shown.
        { "/missing", "Not Found Here" },
    };

    public static TheoryData<string, string> RefusedAddresses => new()
    {
        // Addresses asked for directly, and one that the server sends on to a file of this machine.
        { "file:///etc/passwd", "file:///etc/passwd" },
        { "data:text/html,<h1>inline</h1>", "data:text/html,<h1>inline</h1>" },
        { "javascript:alert(1)", "javascript:alert(1)" },
        { "chrome://version", "chrome://version" },
        { "/to-file", "file:///etc/passwd" },
    };

    [Theory]
    [MemberData(nameof(LoadedPages))]
    public async Task A_page_loads_with_its_title(string path, string title)
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url(path));
        await Settled(view);

        Assert.Equal((WebLoadState.Loaded, title, Site.Url(path)), (view.State, view.Title, view.Address));
        Assert.Null(view.Error);
        var picture = await FirstPicture(view);
        Assert.Equal((400, 300), (picture.Width, picture.Height));
    }

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public async Task A_refused_address_gives_an_error_that_names_it(string address, string refused)
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(address.StartsWith('/') ? Site.Url(address) : address);
        await Settled(view);

        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Equal(refused, view.Error!.Address);
        Assert.Contains("refused", view.Error.Reason, StringComparison.Ordinal);
        Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.Contains(refused, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_picture_comes_when_the_page_has_loaded_and_shows_it()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        var clock = Stopwatch.StartNew();
        view.LoadUrl(Site.Url("/slow"));
        var returned = clock.Elapsed;

        Assert.Equal(WebLoadState.Loading, view.State);
        Assert.False(view.TryTakeNewerPicture());
        Assert.True(returned < TimeSpan.FromMilliseconds(100), $"LoadUrl took {returned.TotalMilliseconds} ms");

        var picture = await FirstPicture(view);
        var first = clock.Elapsed;
        Assert.Equal(WebLoadState.Loaded, view.State);
        Assert.Equal(LoopbackSite.PageColour, PixelAt(picture, 390, 290));
        output.WriteLine($"LoadUrl returned after {returned.TotalMilliseconds:0.00} ms; first picture of a page answered after 1.5 s came after {first.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task A_click_on_a_link_follows_it()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/link"));
        await Settled(view);
        var before = await FirstPicture(view);
        int pictures = view.PicturesMade;

        view.Click(new Vector2(60f, 20f));
        await Until(() => view.Title == "Target", "the link's page");
        Assert.Equal((WebLoadState.Loaded, Site.Url("/target")), (view.State, view.Address));
        await Until(() => view.PicturesMade > pictures, "a picture of the link's page");
    }

    [Fact]
    public async Task The_page_s_mouse_over_a_link_shows_its_hover_style_and_leaving_the_page_ends_it()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/hover"));
        await Settled(view);
        // Where the browser's mouse starts is its own affair: off the page first.
        view.MoveMouse(WebView.OffPage);
        await Until(() => view.TryTakeNewerPicture() && PixelAt(view.Picture!, 200, 50) == (255, 255, 255), "the link's own colour");

        view.MoveMouse(new Vector2(200f, 50f));
        await Until(() => view.TryTakeNewerPicture() && PixelAt(view.Picture!, 200, 50) == (0xdd, 0x22, 0x22), "the link's hover colour");

        view.MoveMouse(WebView.OffPage);
        await Until(() => view.TryTakeNewerPicture() && PixelAt(view.Picture!, 200, 50) == (255, 255, 255), "the link's own colour again");
    }

    [Fact]
    public async Task The_wheel_scrolls_the_page_by_its_steps_both_ways()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/long"));
        await Settled(view);
        Assert.Equal((255, 255, 255), PixelAt(await FirstPicture(view), 200, 50));

        // Three steps down: the band at 300 px of the page is now at the top.
        view.Scroll(new Vector2(200f, 150f), 3);
        await Until(() => view.TryTakeNewerPicture() && PixelAt(view.Picture!, 200, 50) == (255 - 36, 255 - 36, 255), "the page three steps down");

        view.Scroll(new Vector2(200f, 150f), -2);
        await Until(() => view.TryTakeNewerPicture() && PixelAt(view.Picture!, 200, 50) == (255 - 12, 255 - 12, 255), "the page one step down");
    }

    [Fact]
    public async Task A_click_on_a_link_to_a_file_is_refused()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/link-to-file"));
        await Settled(view);

        view.Click(new Vector2(60f, 20f));
        await Until(() => view.State == WebLoadState.Failed, "the refusal");
        Assert.Equal("file:///etc/hostname", view.Error!.Address);
    }

    [Fact]
    public async Task A_page_that_does_not_answer_in_time_fails()
    {
        using var view = new WebView(fixture.Browser, 400, 300, TimeSpan.FromSeconds(1));
        view.LoadUrl(Site.Url("/never"));
        await Settled(view);

        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Contains("within 1 seconds", view.Error!.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("download", "/download", "download")]
    [InlineData("no server", "closed port", "refused the connection")]
    [InlineData("no such name", "http://no-such-host.invalid/", "could not be resolved")]
    public async Task A_failed_load_says_why(string what, string address, string reason)
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        string url = address == "closed port" ? $"http://127.0.0.1:{ClosedPort()}/" : address.StartsWith('/') ? Site.Url(address) : address;
        view.LoadUrl(url);
        await Settled(view);

        Assert.True(view.State == WebLoadState.Failed, what);
        Assert.Equal(url, view.Error!.Address);
        Assert.Contains(reason, view.Error.Reason, StringComparison.Ordinal);
        // In words once, the browser's code in brackets; the address is the error page's own line.
        Assert.Matches(@"^[^()]+ \(ERR_[A-Z_]+\)\.$", view.Error.Reason);
        Assert.DoesNotContain(url, view.Error.Reason, StringComparison.Ordinal);
        Assert.Single(log.MessagesAt(LogLevel.Warning), m => m.Contains(url, StringComparison.Ordinal));
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task A_later_load_wins_over_one_under_way()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/slow"));
        view.LoadUrl(Site.Url("/japanese"));
        await Until(() => view.Title == "日本語のページ", "the later page");
        await Task.Delay(1800);
        Assert.Equal((WebLoadState.Loaded, "日本語のページ"), (view.State, view.Title));
    }
}
