using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Glasses;

/// <summary>
/// The library's own thread, on which every notification and asynchronous answer is delivered, as on the
/// phone. The frame that hands it a batch waits until the batch is done, so everything the app logs from
/// those callbacks lands in the same place of the log on every run.
/// </summary>
internal sealed class LibraryThread : IDisposable
{
    /// <summary>A callback stuck for this long (one waiting for the main thread, say) no longer holds up the frame.</summary>
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(5);

    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private int _pending;
    private bool _stopping;
    private bool _started;

    public LibraryThread()
    {
        // Started with its first batch, so glasses that never call back cost no thread.
        _thread = new Thread(Loop) { IsBackground = true, Name = "HalvoLibrary" };
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the batch on the library thread and waits for it; returns false if it got stuck.</summary>
    public bool RunAndWait(List<Action> batch)
    {
        if (IsCurrent)
        {
            throw new InvalidOperationException("The glasses' library thread cannot wait for itself.");
        }

        lock (_gate)
        {
            if (!_started)
            {
                _started = true;
                _thread.Start();
            }

            foreach (var item in batch)
            {
                _work.Enqueue(item);
            }

            _pending += batch.Count;
            Monitor.PulseAll(_gate);
            var deadline = DateTime.UtcNow + StuckAfter;
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    if (_pending > 0)
                    {
                        Log.Warning($"[HalvoLibrary] a callback has been running for {StuckAfter.TotalSeconds:0} s; the frame goes on without it.");
                        return false;
                    }
                }
            }
        }

        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        if (_started && !IsCurrent)
        {
            _thread.Join(StuckAfter);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action item;
            lock (_gate)
            {
                while (_work.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                item = _work.Dequeue();
            }

            try
            {
                item();
            }
            catch (Exception error)
            {
                Log.Warning("[HalvoLibrary] a callback failed: " + Log.Describe(error));
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
