using HalvoCompanion.Browser;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>The run's browser behind the web panels: handed to the engine by the host, closed by it when the run ends.</summary>
internal static class DesktopBrowser
{
    /// <summary>What every web panel of a headless run says, the same in every run.</summary>
    internal const string HeadlessReason = "Web pages are not loaded: no browser in headless runs (--browser FILE starts one).";

    /// <summary>
    /// A headless run starts no browser unless <c>--browser</c> asks for one: pages load in their own time,
    /// which would make the log of a fixed-step run differ from run to run.
    /// </summary>
    public static void Install(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var web = WebPlatform.Of(engine);
        web.Network = options.Network;
        if (options.Headless && options.BrowserPath is null)
        {
            web.NoBrowserReason = HeadlessReason;
            return;
        }

        var browser = new ChromiumBrowser(options.BrowserPath);
        web.Browser = options.AddressMaps.Count == 0 ? browser : new MappedWebBrowser(browser, options.AddressMaps);
    }

    /// <summary>After the engine's shutdown: closes the browser, if it ever started, and deletes its profile.</summary>
    public static void Close(Engine engine)
    {
        var web = WebPlatform.Of(engine);
        if (web.Browser is { } browser)
        {
            web.Browser = null;
            browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
