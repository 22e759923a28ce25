namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Reusable copies of a list for walks whose callbacks may add to or remove from it (switching an
/// object on or off, tearing it down): the walk sees the list as it was when it began, and once the
/// pool has grown to the deepest nesting of such walks, a walk allocates nothing. Main thread only.
/// </summary>
internal sealed class SnapshotPool<T>
    where T : class
{
    private readonly Stack<List<T>> _free = new();

    /// <summary>A copy of <paramref name="source"/>, given back to the pool when disposed (<c>using var</c>).</summary>
    public Snapshot Take(List<T> source)
    {
        var copy = _free.Count > 0 ? _free.Pop() : new List<T>(source.Count);
        copy.AddRange(source);
        return new Snapshot(this, copy);
    }

    private void Return(List<T> copy)
    {
        copy.Clear();
        _free.Push(copy);
    }

    public readonly struct Snapshot(SnapshotPool<T> pool, List<T> items) : IDisposable
    {
        public List<T> Items => items;

        public void Dispose() => pool.Return(items);
    }
}
