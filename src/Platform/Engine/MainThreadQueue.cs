using System.Collections.Concurrent;

namespace HalvoCompanion.Platform.Engine;

/// <summary>Work posted from any thread, run on the main thread at the frame's posted-work point.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void RunPending()
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
    }
}
