/*
 * Checks how LibraryThread.RunAndWait treats batches of callbacks: true means the batch ran to its
 * end, false that the wait was given up while the work stays queued in order. Each test gets its
 * own thread and log capture, and Dispose ends the thread while the capture is still running.
 */
using System.Collections.Concurrent;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Glasses.Tests;

[Collection(ProcessWide.Name)]
public sealed class LibraryThreadTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    /// <summary>
    /// Short against the 30 s the stuck callback may block, so the test sees the wait given up long
    /// before the callback ends.
    /// </summary>
    private readonly LibraryThread _thread = new(TimeSpan.FromMilliseconds(200));
    private readonly ConcurrentQueue<string> _delivered = new();

    public void Dispose()
    {
        _thread.Dispose();
        _log.Dispose();
    }

    private IReadOnlyList<string> StuckWarnings =>
        [.. _log.MessagesAt(LogLevel.Warning).Where(m => m.StartsWith("[HalvoLibrary] a callback has been running for", StringComparison.Ordinal))];

    [Fact]
    public void A_stuck_callback_is_reported_once_later_batches_queue_behind_it_and_waiting_resumes_when_it_ends()
    {
        using var release = new ManualResetEventSlim();
        // The first callback holds up the second one in its own batch as well as the later
        // batches.
        Assert.False(_thread.RunAndWait([() => release.Wait(TimeSpan.FromSeconds(30)), () => _delivered.Enqueue("behind the stuck one")]));
        Assert.Single(StuckWarnings);

        // Further frames with due work neither wait for it nor report it again.
        foreach (string frame in new[] { "frame 0", "frame 1", "frame 2" })
        {
            Assert.False(_thread.RunAndWait([() => _delivered.Enqueue(frame)]));
        }

        Assert.Single(StuckWarnings);
        Assert.Empty(_delivered);

        release.Set();
        // An empty batch serves as a probe: it gives true once the earlier work is done and adds
        // nothing to the queue compared below.
        Assert.True(SpinWait.SpinUntil(() => _thread.RunAndWait([]), TimeSpan.FromSeconds(10)));
        Assert.Equal(["behind the stuck one", "frame 0", "frame 1", "frame 2"], _delivered);

        // Waiting is back to normal: a batch is delivered by the time the call returns.
        Assert.True(_thread.RunAndWait([() => _delivered.Enqueue("after")]));
        Assert.Equal("after", _delivered.Last());
        Assert.Single(StuckWarnings);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_error_and_the_batch_goes_on()
    {
        var error = new InvalidOperationException("boom");
        // True despite the throw: the exception ends its own callback, not the batch.
        Assert.True(_thread.RunAndWait([() => throw error, () => _delivered.Enqueue("next")]));

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(new LogEntry(LogLevel.Warning, "[HalvoLibrary] a callback failed: InvalidOperationException: boom", error), entry);
        Assert.Equal(["next"], _delivered);
    }
}
