/*
 * Checks how a network setting travels from WebPlatform to the browser and what it does to panels
 * whose page has failed. The platform holds the setting, passes on changes and has failed views
 * load again when the new network lets pages through. NetworkBrowser records the settings it is
 * given, and its pages consult the latest one at each load, so a change of network alone decides
 * whether the same address loads.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

/// <summary>The web views' network: handed to the browser, and a failed page loaded again once pages can load.</summary>
public class WebNetworkTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly NetworkBrowser _browser = new();

    [Fact]
    public void Each_change_reaches_the_browser_once_and_a_browser_set_later_takes_the_network_held()
    {
        var web = WebPlatform.Of(_engine);
        // No browser is set yet, so the platform can only hold this value. Setting the browser
        // below hands it over, the repeated Offline is dropped, and Slow goes through, which
        // leaves two entries.
        web.Network = WebNetwork.Offline;

        web.Browser = _browser;
        web.Network = WebNetwork.Offline;
        web.Network = WebNetwork.Slow;

        Assert.Equal([WebNetwork.Offline, WebNetwork.Slow], _browser.Networks);
    }

    /// <summary>
    /// The columns are the address, the network during the first load, the network after it and
    /// whether the page should load again. Going from Offline to Fails is a change too, but not to
    /// a network that lets pages load.
    /// </summary>
    public static TheoryData<string, WebNetwork, WebNetwork, bool> Returns => new()
    {
        { "http://127.0.0.1/a", WebNetwork.Offline, WebNetwork.Online, true },
        { "http://127.0.0.1/a", WebNetwork.Fails, WebNetwork.Slow, true },
        { "http://127.0.0.1/a", WebNetwork.Offline, WebNetwork.Fails, false },
        // Refused whatever the network: loading it again would only fail again.
        { "file:///etc/hostname", WebNetwork.Offline, WebNetwork.Online, false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_panel_whose_page_failed_loads_it_again_once_pages_can_load(string address, WebNetwork from, WebNetwork to, bool again)
    {
        var web = WebPlatform.Of(_engine);
        web.Browser = _browser;
        // The network is set before the load so that the first attempt fails, as each row needs.
        web.Network = from;
        var view = new SceneObject(_engine, "Panel").AddComponent<WebViewPanel>().WebView!;
        view.LoadUrl(address);
        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5)), $"still {view.State}");

        // Setting the property is the only trigger: the test neither steps the engine nor calls
        // LoadUrl again.
        web.Network = to;

        if (again)
        {
            Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Loaded, TimeSpan.FromSeconds(5)), $"still {view.State}");
            // The view loads the address that failed, without being told it a second time.
            Assert.Equal(address, view.Address);
        }
        else
        {
            Assert.Equal(WebLoadState.Failed, view.State);
        }

        // The test does not shut the engine down, so it ends the view itself.
        view.Dispose();
    }

    /// <summary>Pages load unless the network keeps them from it, as the browser's emulation does.</summary>
    private sealed class NetworkBrowser : IWebBrowser
    {
        /// <summary>
        /// Kept as an int because Volatile has no overload for enums. The test's thread writes it
        /// and a page load may read it on another thread.
        /// </summary>
        private int _network;

        public List<WebNetwork> Networks { get; } = [];

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(new Page(this));

        public void SetNetwork(WebNetwork network)
        {
            // Repeats are recorded as well, so the test would see the platform passing on an
            // unchanged value.
            Networks.Add(network);
            Volatile.Write(ref _network, (int)network);
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;

        private sealed class Page(NetworkBrowser browser) : IWebPage
        {
            /// <summary>
            /// The network is read at the time of the load, not when the page was opened, so a page
            /// that failed before can succeed after a change.
            /// </summary>
            public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) =>
                Task.FromResult(WebNetworkConditions.Loads((WebNetwork)Volatile.Read(ref browser._network))
                    ? WebPageOutcome.Loaded(address, "Page")
                    : WebPageOutcome.Failure(address, "The network keeps the page away."));

            public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult<WebPageOutcome?>(null);

            public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

            public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

            public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("http://127.0.0.1/a", "Page"));

            public Task CaptureAsync(WebPicture into, CancellationToken cancellation) => Task.CompletedTask;

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
