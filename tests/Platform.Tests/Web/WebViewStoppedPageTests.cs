/*
 * Checks that a view recovers from a page that stops answering and that closing a view takes a
 * bounded time. The fake page reports the stop by failing a call with WebPageStoppedException. The
 * view must then show the reason, close that page and open another for the next load.
 * StoppingBrowser keeps its pages in the order they were opened, so the tests can look at the
 * stopped one and count replacements.
 */
using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

/// <summary>A page that stops answering is closed and replaced; closing a view never waits on a page for long.</summary>
public class WebViewStoppedPageTests
{
    /// <summary>
    /// Thrown by the page and expected word for word in the view's error, so the view must pass it
    /// on unchanged.
    /// </summary>
    private const string Reason = "It was closed because the page stopped answering: a script ran without end.";

    [Theory]
    [InlineData("while loading", false)]
    [InlineData("after a click", true)]
    public void A_stopped_page_fails_its_view_with_the_reason_and_the_next_load_opens_a_fresh_page(string when, bool afterClick)
    {
        // Just one of the two flags is set: the page stops either in its first load or, after
        // loading well, at the click.
        var browser = new StoppingBrowser(stopOnLoad: !afterClick, stopOnClick: afterClick);
        using var view = new WebView(browser, 100, 50, TimeSpan.FromSeconds(5));
        view.LoadUrl("http://127.0.0.1/first");
        if (afterClick)
        {
            Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Loaded, TimeSpan.FromSeconds(5)), when);
            view.Click(new Vector2(1f, 1f));
        }

        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5)), $"{when}: still {view.State}");
        // The address is that of the page that stopped, also when a click and not a load brought
        // the failure out.
        Assert.Equal(("http://127.0.0.1/first", Reason), (view.Error!.Address, view.Error.Reason));
        // Waited for separately, because the view may report the failure before the page has been
        // closed.
        Assert.True(SpinWait.SpinUntil(() => browser.Pages[0].Disposed, TimeSpan.FromSeconds(5)), $"{when}: the stopped page was not closed");

        view.LoadUrl("http://127.0.0.1/second");
        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Loaded, TimeSpan.FromSeconds(5)), $"{when}: still {view.State}");
        Assert.Equal("http://127.0.0.1/second", view.Address);
        // One page would mean the stopped one was used again, and three that a working page was
        // replaced.
        Assert.Equal(2, browser.Pages.Count);
    }

    [Fact]
    public async Task Closing_a_view_whose_page_never_closes_ends_within_a_bound()
    {
        var browser = new StoppingBrowser(stopOnLoad: false, stopOnClick: false, closeNever: true);
        // There is no using here, since closing the view is what the test measures.
        var view = new WebView(browser, 100, 50, TimeSpan.FromSeconds(5));
        view.LoadUrl("http://127.0.0.1/");
        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Loaded, TimeSpan.FromSeconds(5)));

        var clock = Stopwatch.StartNew();
        var closing = view.CloseAsync();
        // The delay keeps a close that hangs from hanging the test: WhenAny returns whichever ends
        // first, and it has to be the close. The next line then sets the stricter limit of 10
        // seconds.
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
    }

    private sealed class StoppingBrowser(bool stopOnLoad, bool stopOnClick, bool closeNever = false) : IWebBrowser
    {
        public List<StoppingPage> Pages { get; } = [];

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
        {
            // Only the first page stops; its replacement works.
            var page = new StoppingPage(Pages.Count == 0 && stopOnLoad, Pages.Count == 0 && stopOnClick, closeNever);
            Pages.Add(page);
            return Task.FromResult<IWebPage>(page);
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class StoppingPage(bool stopOnLoad, bool stopOnClick, bool closeNever) : IWebPage
    {
        private string _address = "";

        public bool Disposed { get; private set; }

        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation)
        {
            // Stored before the outcome is decided, so LookAsync reports the address last asked
            // for.
            _address = address;
            return stopOnLoad ? Task.FromException<WebPageOutcome>(new WebPageStoppedException(Reason)) : Task.FromResult(WebPageOutcome.Loaded(address, "Title"));
        }

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) =>
            stopOnClick ? Task.FromException<WebPageOutcome?>(new WebPageStoppedException(Reason)) : Task.FromResult<WebPageOutcome?>(null);

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded(_address, "Title"));

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation)
        {
            into.Resize(1, 1);
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            // Set before the task is returned, so the page counts as closed even when that task
            // never completes.
            Disposed = true;
            // Nothing holds the completion source, so with closeNever the returned task can never
            // finish and the view has to stop waiting by itself.
            return closeNever ? new ValueTask(new TaskCompletionSource().Task) : ValueTask.CompletedTask;
        }
    }
}
