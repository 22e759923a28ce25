using System.Diagnostics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Glasses;

/// <summary>
/// The library's own thread, on which every notification and asynchronous answer is delivered, as on the
/// phone. The frame that hands it a batch waits until the batch is done, so everything the app logs from
/// those callbacks lands in the same place of the log on every run. A callback that does not finish
/// in time is reported once; until it finishes, later batches are queued behind it without waiting.
/// </summary>
internal sealed class LibraryThread : IDisposable
{
    /// <summary>A callback stuck for this long (one waiting for the main thread, say) no longer holds up the frame.</summary>
    private static readonly TimeSpan DefaultStuckAfter = TimeSpan.FromSeconds(5);

    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly TimeSpan _stuckAfter;
    private int _pending;
    private bool _stuck;
    private bool _stopping;
    private bool _started;

    public LibraryThread()
        : this(DefaultStuckAfter)
    {
    }

    internal LibraryThread(TimeSpan stuckAfter)
    {
        _stuckAfter = stuckAfter;

        // Started with its first batch, so glasses that never call back cost no thread.
        _thread = new Thread(Loop) { IsBackground = true, Name = "HalvoLibrary" };
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>
    /// Runs the batch on the library thread and waits for it; returns false if it got stuck, or if it was
    /// only queued because an earlier callback is still stuck.
    /// </summary>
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
            if (_stuck)
            {
                return false;
            }

            // A monotonic clock: a change of the wall clock neither cuts the wait short nor stretches it.
            long start = Stopwatch.GetTimestamp();
            while (_pending > 0)
            {
                var left = _stuckAfter - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    if (_pending > 0)
                    {
                        _stuck = true;
                        Log.Warning($"[HalvoLibrary] a callback has been running for {_stuckAfter.TotalSeconds:0} s; the frame goes on without it.");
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
            _thread.Join(_stuckAfter);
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
                Log.Write(LogLevel.Warning, "[HalvoLibrary] a callback failed: " + Log.Describe(error), error);
            }
            finally
            {
                lock (_gate)
                {
                    // Only the callback that got stuck can have been running: its end ends the stall.
                    _pending--;
                    _stuck = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
