/*
 * Checks that HeldWebBrowser keeps a request for a page waiting until Release and only then passes
 * it to the browser behind it, and that a request which is cancelled, or whose browser is closed,
 * never gets there. CountingBrowser is the browser behind, and its count before and after the
 * release is the evidence. Waits are limited to five seconds, so a request that is never let go
 * fails the test rather than hanging it.
 */
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Web;

public class HeldWebBrowserTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the count starts at zero.
    /// </summary>
    private readonly CountingBrowser _inner = new();

    [Fact]
    public async Task A_page_asked_for_before_the_release_opens_only_after_it()
    {
        var held = new HeldWebBrowser(_inner);

        var ready = held.ReadyAsync(CancellationToken.None);
        // Kept as a task and not awaited here, because it cannot finish before the release further
        // down.
        var opening = held.OpenPageAsync(320, 200, CancellationToken.None);
        Assert.False(ready.IsCompleted);
        Assert.False(opening.IsCompleted);
        Assert.Equal(0, _inner.Opened);

        held.Release();
        await ready.WaitAsync(TimeSpan.FromSeconds(5));
        await opening.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(1, _inner.Opened);
        // Once released, pages open at once.
        await held.OpenPageAsync(320, 200, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, _inner.Opened);
    }

    [Theory]
    [InlineData("its view cancels it")]
    [InlineData("the browser is closed")]
    public async Task A_held_page_never_opens_when(string ending)
    {
        var held = new HeldWebBrowser(_inner);
        using var cancel = new CancellationTokenSource();
        var opening = held.OpenPageAsync(320, 200, cancel.Token);

        if (ending == "its view cancels it")
        {
            await cancel.CancelAsync();
        }
        else
        {
            await held.DisposeAsync();
        }

        // A request still waiting after five seconds raises TimeoutException, which is no
        // OperationCanceledException and so fails the test.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => opening.WaitAsync(TimeSpan.FromSeconds(5)));
        // Released only after the ending, to show that a late release does not revive the dropped
        // request.
        held.Release();
        Assert.Equal(0, _inner.Opened);
        // Closing the wrapper closes the browser behind it; cancelling one page leaves that
        // browser open.
        Assert.Equal(ending == "the browser is closed", _inner.Disposed);
    }

    private sealed class CountingBrowser : IWebBrowser, IWebPage
    {
        private int _opened;

        /// <summary>
        /// Read and raised atomically, since a held request may go on from a thread other than the
        /// test's.
        /// </summary>
        public int Opened => Volatile.Read(ref _opened);

        public bool Disposed { get; private set; }

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
        {
            Interlocked.Increment(ref _opened);
            return Task.FromResult<IWebPage>(this);
        }

        public ValueTask DisposeAsync()
        {
            Disposed = true;
            return ValueTask.CompletedTask;
        }

        Task<WebPageOutcome> IWebPage.LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) => throw new NotSupportedException();

        Task<WebPageOutcome?> IWebPage.ClickAsync(System.Numerics.Vector2 point, TimeSpan timeout, CancellationToken cancellation) => throw new NotSupportedException();

        Task IWebPage.MoveMouseAsync(System.Numerics.Vector2 point, CancellationToken cancellation) => throw new NotSupportedException();

        Task IWebPage.ScrollAsync(System.Numerics.Vector2 point, float pixels, CancellationToken cancellation) => throw new NotSupportedException();

        Task<WebPageOutcome> IWebPage.LookAsync(CancellationToken cancellation) => throw new NotSupportedException();

        Task IWebPage.CaptureAsync(WebPicture into, CancellationToken cancellation) => throw new NotSupportedException();
    }
}
