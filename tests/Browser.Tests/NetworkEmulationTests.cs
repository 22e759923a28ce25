using System.Diagnostics;
using HalvoCompanion.Platform.Web;
using static HalvoCompanion.Browser.Tests.WebViewWaits;

namespace HalvoCompanion.Browser.Tests;

/// <summary>The network the browser emulates for every page: pages crawl, fail and come back as a browser's would.</summary>
public sealed class NetworkEmulationTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public static TheoryData<WebNetwork, string> Failing => new()
    {
        { WebNetwork.Offline, "The network is set to offline (ERR_INTERNET_DISCONNECTED)." },
        { WebNetwork.Fails, "The network is set to fail: every request is answered with an error (ERR_FAILED)." },
    };

    public void Dispose() => fixture.Browser.SetNetwork(WebNetwork.Online);

    [Theory]
    [MemberData(nameof(Failing))]
    public async Task A_page_fails_under_a_failing_network_and_its_panel_says_why(WebNetwork network, string reason)
    {
        fixture.Browser.SetNetwork(network);
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(fixture.Site.Url("/title"));
        await Settled(view);

        Assert.Equal(WebLoadState.Failed, view.State);
        Assert.Equal((fixture.Site.Url("/title"), reason), (view.Error!.Address, view.Error.Reason));
    }

    [Fact]
    public async Task A_page_loads_under_the_slow_network_no_sooner_than_its_latency()
    {
        fixture.Browser.SetNetwork(WebNetwork.Slow);
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        var clock = Stopwatch.StartNew();
        view.LoadUrl(fixture.Site.Url("/title"));
        await Settled(view);

        Assert.Equal((WebLoadState.Loaded, "Loopback Title"), (view.State, view.Title));
        Assert.True(clock.Elapsed >= WebNetworkConditions.SlowLatency, $"loaded after {clock.Elapsed.TotalMilliseconds:0} ms");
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
