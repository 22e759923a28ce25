using System.Collections.Concurrent;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// The requests of every connection in the order they came, from the readers' threads to the main thread.
/// Taking from an empty inbox allocates nothing, so a frame with no command costs no garbage.
/// </summary>
internal sealed class ControlInbox : IDisposable
{
    private readonly ConcurrentQueue<ControlRequest> _queue = new();
    private readonly SemaphoreSlim _count = new(0);

    public void Post(ControlRequest request)
    {
        _queue.Enqueue(request);
        _count.Release();
    }

    /// <summary>The next request, waiting up to <paramref name="milliseconds"/> for one (0: not at all, -1: as long as it takes).</summary>
    public bool TryTake(out ControlRequest request, int milliseconds = 0)
    {
        if (!_count.Wait(milliseconds))
        {
            request = default;
            return false;
        }

        return _queue.TryDequeue(out request);
    }

    public void Dispose() => _count.Dispose();
}
