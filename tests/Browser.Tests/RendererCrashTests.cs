using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Browser.Tests;

/// <summary>A renderer that crashes; a browser of its own, as a crash may take other pages of the same site with it.</summary>
public sealed class RendererCrashTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);

    [Fact]
    public async Task A_page_whose_renderer_crashed_says_so_and_not_that_a_script_ran_without_end()
    {
        var page = (ChromiumPage)await fixture.Browser.OpenPageAsync(400, 300, CancellationToken.None);
        try
        {
            var loaded = await page.LoadAsync(fixture.Site.Url("/title"), Timeout, CancellationToken.None);
            Assert.False(loaded.Failed);

            // No web page can do this; the renderer is gone and its answer never comes.
            _ = page.Inner.Client.SendAsync("Page.crash").ContinueWith(static t => t.Exception, TaskScheduler.Default);
            var stopped = await Assert.ThrowsAsync<WebPageStoppedException>(async () =>
            {
                var picture = new WebPicture();
                while (true)
                {
                    await page.CaptureAsync(picture, CancellationToken.None);
                    await Task.Delay(50);
                }
            });
            Assert.Equal(ChromiumPage.CrashedReason, stopped.Message);
        }
        finally
        {
            var closing = page.DisposeAsync().AsTask();
            Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(10))));
        }
    }
}
