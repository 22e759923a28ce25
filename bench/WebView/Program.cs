using System.Diagnostics;
using HalvoCompanion.Browser;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.TestSupport;

// How long a web panel stays blank: from LoadUrl to its first picture, with the browser starting cold,
// for the next page in the same view, and for a new view of the running browser.
var timeout = TimeSpan.FromSeconds(10);
await using var browser = new ChromiumBrowser();
using var site = new LoopbackSite();

using var view = new WebView(browser, 800, 600, timeout);
var clock = Stopwatch.StartNew();
view.LoadUrl(site.Url("/colour"));
await Until(view.TryTakeNewerPicture);
var cold = clock.Elapsed;

clock.Restart();
view.LoadUrl(site.Url("/title"));
await Until(() => view.TryTakeNewerPicture() && view.Title == "Loopback Title");
var next = clock.Elapsed;

using var second = new WebView(browser, 800, 600, timeout);
clock.Restart();
second.LoadUrl(site.Url("/colour"));
await Until(second.TryTakeNewerPicture);
var fresh = clock.Elapsed;

Console.WriteLine(
    $"800×600: first picture {cold.TotalMilliseconds:0} ms after LoadUrl (browser start {browser.StartTime?.TotalMilliseconds:0} ms), "
    + $"next page in the same view {next.TotalMilliseconds:0} ms, first picture of a new view {fresh.TotalMilliseconds:0} ms");

static async Task Until(Func<bool> done)
{
    var clock = Stopwatch.StartNew();
    while (!done())
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(30))
        {
            throw new TimeoutException("No picture within 30 s: is Chromium installed (scripts/system-packages.sh)?");
        }

        await Task.Delay(1);
    }
}
