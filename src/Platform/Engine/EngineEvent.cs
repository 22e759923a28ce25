namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// An event without arguments whose listeners are bound by the scene or added at run time. Raising it
/// calls a snapshot of the listeners in order, so listeners added or removed meanwhile take effect
/// from the next raise.
/// </summary>
public sealed class EngineEvent
{
    private Action[] _listeners = [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last-added listener equal to <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerArrays.WithoutLast(_listeners, listener);

    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            listener();
        }
    }
}

/// <summary>An event with one argument; the same rules as <see cref="EngineEvent"/>.</summary>
public sealed class EngineEvent<T>
{
    private Action<T>[] _listeners = [];

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.WithoutLast(_listeners, listener);

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            listener(value);
        }
    }
}

internal static class ListenerArrays
{
    public static TDelegate[] WithoutLast<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        int index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var updated = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, updated, 0, index);
        Array.Copy(listeners, index + 1, updated, index, listeners.Length - index - 1);
        return updated;
    }
}
