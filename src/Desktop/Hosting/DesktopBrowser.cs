using HalvoCompanion.Browser;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>The run's browser behind the web panels: handed to the engine by the host, closed by it when the run ends.</summary>
internal static class DesktopBrowser
{
    public static void Install(Engine engine, string? executablePath) => WebPlatform.Of(engine).Browser = new ChromiumBrowser(executablePath);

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
