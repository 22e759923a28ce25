/*
 * Checks that one engine step is enough for OpenURLOnSelect to load its fixed address, plain http
 * with the path "/", into the linked WebViewPanel.
 */
using HalvoCompanion.App.Samples;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.App.Tests.Samples;

public class OpenURLOnSelectTests
{
    [Fact]
    public void It_loads_its_plain_http_top_page_once_before_the_first_frame()
    {
        var engine = new Engine(FrameClock.Fixed());
        var panel = new SceneObject(engine, "Panel").AddComponent<WebViewPanel>();
        // The panel is linked in the callback, so the reference is set before the step.
        new SceneObject(engine, "Opener").AddComponent<OpenURLOnSelect>(o => o.webPanel = panel);

        engine.Step();

        var address = new Uri(panel.WebView!.Address);
        Assert.Equal((Uri.UriSchemeHttp, "/"), (address.Scheme, address.AbsolutePath));
        Assert.Equal(OpenURLOnSelect.Url, panel.WebView.Address);
    }
}
