/*
 * Checks how rules written FROM=TO change the address that a web page loads, first on AddressMap
 * alone and then through MappedWebBrowser wrapped round a fake. JournalBrowser plays both the
 * browser and its page and writes down what reaches it, so a test calls the wrapper and then reads
 * the journal. An address that no rule covers gives null from Map, but goes through the wrapper
 * unchanged.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test of this collection
/// runs while the log is captured.
/// </summary>
[Collection(ProcessWide.Name)]
public class AddressMapTests
{
    /// <summary>
    /// A null result means that the rule does not cover the address. With /q mapped to /r, /q/deep
    /// keeps its rest and becomes /r/deep, while /query is refused because the match has to end
    /// where a path segment ends. The host matches in any letter case, as the PORTAL row shows.
    /// </summary>
    [Theory]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "http://portal.example.jp", "http://127.0.0.1:8000/")]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "http://PORTAL.example.jp/news/today?x=1#top", "http://127.0.0.1:8000/news/today?x=1#top")]
    [InlineData("http://portal.example.jp/=http://127.0.0.1:8000/site", "http://portal.example.jp/a.html", "http://127.0.0.1:8000/site/a.html")]
    [InlineData("https://search.example.com/q=http://localhost:9/r", "https://search.example.com/q/deep", "http://localhost:9/r/deep")]
    [InlineData("https://search.example.com/q=http://localhost:9/r", "https://search.example.com/q?w=1", "http://localhost:9/r?w=1")]
    // Not under FROM: another path that only begins alike, another scheme, another host or port.
    [InlineData("https://search.example.com/q=http://localhost:9/r", "https://search.example.com/query", null)]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "https://portal.example.jp/", null)]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "http://portal.example.jp.evil.test/", null)]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "http://portal.example.jp:8080/", null)]
    [InlineData("http://portal.example.jp=http://127.0.0.1:8000/", "not an address", null)]
    public void An_address_under_from_loads_from_to_with_the_rest_of_its_path_query_and_fragment(string rule, string asked, string? loaded)
    {
        Assert.Equal(loaded, AddressMap.Parse(rule).Map(asked));
    }

    [Fact]
    public async Task The_browser_loads_the_first_rule_that_covers_an_address_and_logs_each_rule_once()
    {
        var inner = new JournalBrowser();
        // The broader rule stands first on purpose: it also covers /deep/x, so the narrower rule
        // for port 9000 must never be used.
        var browser = new MappedWebBrowser(inner,
        [
            AddressMap.Parse("http://portal.example.jp=http://127.0.0.1:8000/"),
            AddressMap.Parse("http://portal.example.jp/deep=http://127.0.0.1:9000/"),
        ]);
        // Capturing has to begin before the first load, since the expected line names the address
        // that was first asked for.
        using var log = LogCapture.Start();

        var page = await browser.OpenPageAsync(800, 500, CancellationToken.None);
        foreach (string address in new[] { "http://portal.example.jp", "http://portal.example.jp/deep/x", "https://search.example.com/" })
        {
            await page.LoadAsync(address, TimeSpan.FromSeconds(1), CancellationToken.None);
        }

        Assert.Equal(["http://127.0.0.1:8000/", "http://127.0.0.1:8000/deep/x", "https://search.example.com/"], inner.Loaded);
        // Two of the three loads use the first rule, yet it is logged once. The unused second rule
        // and the address that no rule covers add no line.
        Assert.Equal(
            ["--map-url: the web panels load http://127.0.0.1:8000/ for http://portal.example.jp/ (first asked: http://portal.example.jp)"],
            log.Entries.Select(e => e.Message));
    }

    [Fact]
    public async Task A_mapped_page_passes_the_mouse_and_the_wheel_on_to_the_page_under_it()
    {
        var inner = new JournalBrowser();
        var page = await new MappedWebBrowser(inner, [AddressMap.Parse("http://portal.example.jp=http://127.0.0.1:8000/")])
            .OpenPageAsync(800, 500, CancellationToken.None);

        // Pointer calls carry no address to map, so the wrapper has to hand them on with the point
        // and the distance unchanged.
        await page.MoveMouseAsync(new Vector2(12f, 34f), CancellationToken.None);
        await page.ScrollAsync(new Vector2(5f, 6f), 300f, CancellationToken.None);

        Assert.Equal(["move 12,34", "wheel 5,6 300"], inner.Pointer);
    }

    /// <summary>
    /// OpenPageAsync returns the same object, so the journal of the browser is also that of its
    /// pages. Plain lists are enough because the tests await each call before reading.
    /// </summary>
    private sealed class JournalBrowser : IWebBrowser, IWebPage
    {
        public List<string> Loaded { get; } = [];

        public List<string> Pointer { get; } = [];

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation)
        {
            // Whole numbers print without a decimal separator, 12 and 34 giving "move 12,34", so
            // the expected text is the same in a culture that writes a decimal comma.
            Pointer.Add($"move {point.X},{point.Y}");
            return Task.CompletedTask;
        }

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation)
        {
            Pointer.Add($"wheel {point.X},{point.Y} {pixels}");
            return Task.CompletedTask;
        }

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(this);

        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation)
        {
            Loaded.Add(address);
            // Reports the address it was given as the one loaded, as a page that does not redirect
            // would.
            return Task.FromResult(WebPageOutcome.Loaded(address, ""));
        }

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult<WebPageOutcome?>(null);

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("", ""));

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation) => Task.CompletedTask;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
