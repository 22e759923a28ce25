/*
 * Checks that a load always ends in a failed state with a usable reason when the browser throws or
 * never answers, and that time spent waiting for a browser to become ready is not held against it.
 * Each test gives a WebView a browser with one kind of fault and polls the view's state, since
 * loading runs in the background. The timeouts are short so that the view's own limit ends well
 * before the 5-second polls do.
 */
using System.Numerics;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

public class WebViewFailureTests
{
    /// <summary>
    /// The first fault is a cancellation that nobody asked for. It must count as a failed load, or
    /// the view would stay in Loading.
    /// </summary>
    public static TheoryData<string, Exception, string> Faults => new()
    {
        // What the browser throws while loading, and what the error then says.
        { "its own timeout", new TaskCanceledException("The protocol call timed out."), "timed out" },
        { "a closed page", new InvalidOperationException("Target closed."), "Target closed." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_browser_that_throws_while_loading_leaves_the_view_failed_not_loading(string what, Exception fault, string reason)
    {
        using var view = new WebView(new ThrowingBrowser(fault), 100, 50, TimeSpan.FromSeconds(1));

        view.LoadUrl("http://127.0.0.1/");

        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5)), $"{what}: still {view.State}");
        Assert.Equal("http://127.0.0.1/", view.Error!.Address);
        Assert.Contains(reason, view.Error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_browser_that_never_opens_a_page_fails_the_load_within_its_timeout_saying_so()
    {
        // The browser gives no answer at all, so only the view's own limit of 300 ms can end the
        // load. The same limit appears in the message as 0.3 seconds.
        using var view = new WebView(new SilentBrowser(), 100, 50, TimeSpan.FromMilliseconds(300));

        view.LoadUrl("http://127.0.0.1/");

        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5)), $"still {view.State}");
        Assert.Equal("The browser did not open a page within 0.3 seconds.", view.Error!.Reason);
    }

    [Fact]
    public void The_wait_for_a_browser_not_yet_taking_pages_counts_against_no_timeout()
    {
        // A gate the test opens by hand, which makes the length of the wait its own choice.
        var ready = new TaskCompletionSource();
        using var view = new WebView(new LateBrowser(ready.Task, new InvalidOperationException("Target closed.")), 100, 50, TimeSpan.FromMilliseconds(300));

        view.LoadUrl("http://127.0.0.1/");

        // Three timeouts pass while the host holds the browser back; the view must still be waiting.
        Assert.False(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromMilliseconds(900)), $"failed while held: {view.Error?.Reason}");
        // With the gate open the page opens and its load fails. Seeing "Target closed." rather
        // than a timeout shows that the view was still waiting and then carried on normally.
        ready.SetResult();
        Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Failed, TimeSpan.FromSeconds(5)), $"still {view.State}");
        Assert.Contains("Target closed.", view.Error!.Reason, StringComparison.Ordinal);
    }

    private sealed class SilentBrowser : IWebBrowser
    {
        /// <summary>
        /// The task never completes and the cancellation token is not observed, so a caller that
        /// only cancels and then awaits it would hang.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => new TaskCompletionSource<IWebPage>().Task;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class ThrowingBrowser(Exception fault) : IWebBrowser
    {
        /// <summary>
        /// Opening succeeds, so the fault first shows when the page is asked to load.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(new ThrowingPage(fault));

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class LateBrowser(Task ready, Exception fault) : IWebBrowser
    {
        /// <summary>
        /// Lets a view wait for the browser apart from the timed opening of a page. WaitAsync gives
        /// up the wait when cancelled but leaves the shared task as it is.
        /// </summary>
        public Task ReadyAsync(CancellationToken cancellation) => ready.WaitAsync(cancellation);

        public async Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
        {
            // Opening waits on the same gate, so a view that skipped ReadyAsync would be held here
            // with its timeout running and would fail too early.
            await ready.WaitAsync(cancellation);
            return new ThrowingPage(fault);
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class ThrowingPage(Exception fault) : IWebPage
    {
        /// <summary>
        /// The fault comes back in a failed task, not as a direct throw, so the view meets it when
        /// it awaits the call.
        /// </summary>
        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) => Task.FromException<WebPageOutcome>(fault);

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromException<WebPageOutcome?>(fault);

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromException<WebPageOutcome>(fault);

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation) => Task.FromException(fault);

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
