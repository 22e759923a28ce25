namespace HalvoCompanion.Glasses;

/// <summary>
/// The glasses' time: a clock that only the app's frames move, the work waiting for it in order of
/// due time (then of scheduling), and the hand-off of what has come due to the library's own thread.
/// Guarded by the glasses' lock, which callers of the members below hold unless a member says otherwise.
/// </summary>
internal sealed class GlassesSchedule(object gate) : IDisposable
{
    private readonly LibraryThread _thread = new();
    private readonly List<Scheduled> _queue = [];
    private readonly List<Action> _batch = [];
    private long _sequence;

    /// <summary>Seconds on the glasses' clock: the frame time of the last <see cref="Advance"/>.</summary>
    public double Now { get; private set; }

    public int LibraryThreadId => _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the library thread once the clock has moved <paramref name="delay"/> on.</summary>
    public void Add(double delay, Action work)
    {
        var item = new Scheduled(Now + delay, ++_sequence, work);
        int at = _queue.Count;
        while (at > 0 && _queue[at - 1].Due > item.Due)
        {
            at--;
        }

        _queue.Insert(at, item);
    }

    /// <summary>Drops every pending work item and puts the clock back to 0.</summary>
    public void Reset()
    {
        _queue.Clear();
        Now = 0;
    }

    /// <summary>
    /// Moves the clock to <paramref name="now"/> and delivers, on the library's thread, everything due by
    /// then; returns when the library thread is done with it. Called without the lock, which it takes
    /// itself and lets go of before the hand-off, so the callbacks may use the glasses.
    /// </summary>
    public void Advance(double now)
    {
        lock (gate)
        {
            if (now > Now)
            {
                Now = now;
            }

            int due = 0;
            while (due < _queue.Count && _queue[due].Due <= Now)
            {
                due++;
            }

            if (due == 0)
            {
                return;
            }

            _batch.Clear();
            for (int i = 0; i < due; i++)
            {
                _batch.Add(_queue[i].Work);
            }

            _queue.RemoveRange(0, due);
        }

        _thread.RunAndWait(_batch);
    }

    public void Dispose() => _thread.Dispose();

    private readonly record struct Scheduled(double Due, long Sequence, Action Work);
}
