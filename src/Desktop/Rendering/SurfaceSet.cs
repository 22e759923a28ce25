namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// The textures a world layer keeps, one for each thing it draws; a thing that is gone gives its
/// texture back. Sweeping allocates nothing once the set has grown to its size.
/// </summary>
internal sealed class SurfaceSet<TKey, TSurface> : IDisposable
    where TKey : notnull
    where TSurface : IDisposable, new()
{
    private readonly Dictionary<TKey, TSurface> _surfaces = [];
    private readonly List<TKey> _gone = [];

    public Dictionary<TKey, TSurface>.ValueCollection Surfaces => _surfaces.Values;

    public bool TryGet(TKey key, out TSurface surface) => _surfaces.TryGetValue(key, out surface!);

    public TSurface GetOrAdd(TKey key)
    {
        if (!_surfaces.TryGetValue(key, out var surface))
        {
            surface = new TSurface();
            _surfaces[key] = surface;
        }

        return surface;
    }

    /// <summary>Disposes and forgets the surface of every key that <paramref name="isGone"/> says is gone (pass a static lambda: it is called with <paramref name="state"/>).</summary>
    public void Sweep<TState>(TState state, Func<TKey, TState, bool> isGone)
    {
        foreach (var key in _surfaces.Keys)
        {
            if (isGone(key, state))
            {
                _gone.Add(key);
            }
        }

        for (int i = 0; i < _gone.Count; i++)
        {
            _surfaces[_gone[i]].Dispose();
            _surfaces.Remove(_gone[i]);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var surface in _surfaces.Values)
        {
            surface.Dispose();
        }

        _surfaces.Clear();
    }
}
