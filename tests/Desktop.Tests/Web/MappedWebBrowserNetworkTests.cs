/*
 * Sets the network on a MappedWebBrowser and checks that the fake browser it wraps receives the
 * same value.
 */
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Web;

public class MappedWebBrowserNetworkTests
{
    [Fact]
    public void The_network_set_on_the_platform_reaches_the_browser_behind_the_address_maps()
    {
        var inner = new NetworkBrowser();
        // Typed as the interface because SetNetwork has a default body there, which a wrapper that
        // did not pass the call on would silently fall back to.
        IWebBrowser mapped = new MappedWebBrowser(inner, [new AddressMap("http://a.test/", "http://127.0.0.1:1/")]);

        mapped.SetNetwork(WebNetwork.Offline);

        Assert.Equal(WebNetwork.Offline, inner.Network);
    }

    private sealed class NetworkBrowser : IWebBrowser
    {
        public WebNetwork Network { get; private set; }

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => throw new NotSupportedException();

        public void SetNetwork(WebNetwork network) => Network = network;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
