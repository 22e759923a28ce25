using HalvoCompanion.Browser;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>The run's browser behind the web panels: handed to the engine by the host, closed by it when the run ends.</summary>
internal static class DesktopBrowser
{
    public static void Install(Engine engine, HostOptions options)
    {
        var browser = new ChromiumBrowser(options.BrowserPath);
        WebPlatform.Of(engine).Browser = options.AddressMaps.Count == 0 ? browser : new MappedWebBrowser(browser, options.AddressMaps);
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
