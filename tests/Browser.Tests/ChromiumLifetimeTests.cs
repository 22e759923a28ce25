using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using static HalvoCompanion.Browser.Tests.WebViewWaits;

namespace HalvoCompanion.Browser.Tests;

public sealed class ChromiumLifetimeTests
{
    [Fact]
    public async Task Without_chromium_every_panel_says_how_to_install_it_and_the_log_warns_once()
    {
        using var log = LogCapture.Start();
        await using var browser = new ChromiumBrowser("/nonexistent/chromium");
        using var first = new WebView(browser, 200, 100, TimeSpan.FromSeconds(5));
        using var second = new WebView(browser, 200, 100, TimeSpan.FromSeconds(5));
        first.LoadUrl("http://127.0.0.1:9/");
        second.LoadUrl("http://127.0.0.1:9/");
        await Settled(first);
        await Settled(second);

        foreach (var view in new[] { first, second })
        {
            Assert.Equal(WebLoadState.Failed, view.State);
            Assert.Contains("apt-get install chromium-headless-shell", view.Error!.Reason, StringComparison.Ordinal);
        }

        Assert.Single(log.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public async Task The_browser_starts_on_first_use_and_its_profile_is_gone_after_closing()
    {
        using var site = new LoopbackSite();
        var browser = new ChromiumBrowser();
        Assert.Null(browser.ProfileDirectory);

        using var view = new WebView(browser, 200, 100, TimeSpan.FromSeconds(10));
        view.LoadUrl(site.Url("/title"));
        await Settled(view);
        var profile = browser.ProfileDirectory;
        Assert.True(profile is not null && Directory.Exists(profile));
        Assert.Equal(WebLoadState.Loaded, view.State);

        await view.CloseAsync();
        await browser.DisposeAsync();
        Assert.False(Directory.Exists(profile));
    }
}
