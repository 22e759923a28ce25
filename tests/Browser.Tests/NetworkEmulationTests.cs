using System.Diagnostics;
using HalvoCompanion.Platform.Web;
using static HalvoCompanion.Browser.Tests.WebViewWaits;

namespace HalvoCompanion.Browser.Tests;

/// <summary>The network the browser emulates for every page: pages crawl, fail and come back as a browser's would.</summary>
public sealed class NetworkEmulationTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public static TheoryData<WebNetwork, string, double, string> Failing => new()
    {
        { WebNetwork.Offline, "/title", 10, "The network is set to offline (ERR_INTERNET_DISCONNECTED)." },
        { WebNetwork.Fails, "/title", 10, "The network is set to fail: every request is answered with an error (ERR_FAILED)." },
        // A page too slow for its timeout on the slow network blames the network, not only the time.
        { WebNetwork.Slow, "/slow", 1, "The page did not load within 1 seconds on the slow network (400 ms, 400 kbit/s)." },
    };

    public void Dispose() => fixture.Browser.SetNetwork(WebNetwork.Online);

    [Theory]
    [MemberData(nameof(Failing))]
    public async Task A_page_the_network_keeps_away_fails_and_its_panel_says_why(WebNetwork network, string path, double timeout, string reason)
    {
        fixture.Browser.SetNetwork(network);
        using var view = new WebView(fixture.Browser, 400, 300, TimeSpan.FromSeconds(timeout));
        view.LoadUrl(fixture.Site.Url(path));
        await Settled(view);

        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Equal((fixture.Site.Url(path), reason), (view.Error!.Address, view.Error.Reason));
    }

    public static TheoryData<string, string, int> SlowPages => new()
    {
        { "/title", "Loopback Title", 0 },
        // Long enough that the throughput, not the latency, takes most of its time.
        { "/heavy", "Heavy", LoopbackSite.HeavyBytes },
    };

    [Theory]
    [MemberData(nameof(SlowPages))]
    public async Task A_page_loads_under_the_slow_network_no_sooner_than_its_latency_and_size_allow(string path, string title, int bytes)
    {
        fixture.Browser.SetNetwork(WebNetwork.Slow);
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        var clock = Stopwatch.StartNew();
        view.LoadUrl(fixture.Site.Url(path));
        await Settled(view);

        var soonest = WebNetworkConditions.SlowLatency + TimeSpan.FromSeconds(bytes * 8.0 / (WebNetworkConditions.SlowKilobitsPerSecond * 1000));
        Assert.Equal((WebLoadState.Loaded, title), (view.State, view.Title));
        Assert.True(clock.Elapsed >= soonest, $"loaded after {clock.Elapsed.TotalMilliseconds:0} ms, sooner than {soonest.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task A_view_that_is_open_already_follows_the_network_and_comes_back_with_it()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(fixture.Site.Url("/title"));
        await Settled(view);
        Assert.Equal(WebLoadState.Loaded, view.State);

        fixture.Browser.SetNetwork(WebNetwork.Offline);
        view.LoadUrl(fixture.Site.Url("/japanese"));
        await Settled(view);
        Assert.Equal(WebLoadState.Failed, view.State);

        fixture.Browser.SetNetwork(WebNetwork.Online);
        view.LoadUrl(fixture.Site.Url("/japanese"));
        await Settled(view);
        Assert.Equal((WebLoadState.Loaded, "日本語のページ"), (view.State, view.Title));
    }
}
