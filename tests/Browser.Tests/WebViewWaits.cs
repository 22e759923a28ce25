using System.Diagnostics;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Browser.Tests;

internal static class WebViewWaits
{
    /// <summary>Waits (on real time: the browser runs on its own) until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public static async Task Until(Func<bool> done, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"Waited {seconds} s for {what}.");
            }

            await Task.Delay(10);
        }
    }

    public static Task Settled(WebView view, double seconds = 20) =>
        Until(() => view.State is WebLoadState.Loaded or WebLoadState.Failed, $"{view.Address} to load or fail", seconds);

    /// <summary>Waits for the first picture of the page and takes it.</summary>
    public static async Task<WebPicture> FirstPicture(WebView view, double seconds = 20)
    {
        await Until(() => view.TryTakeNewerPicture(), $"a picture of {view.Address}", seconds);
        return view.Picture!;
    }

    public static (byte R, byte G, byte B) PixelAt(WebPicture picture, int x, int y)
    {
        int i = ((y * picture.Width) + x) * 4;
        return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
    }
}
