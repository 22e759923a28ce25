namespace HalvoCompanion.App.Service;

/// <summary>
/// Subscription for the plugins' events. A handler list is an immutable delegate replaced as a whole by
/// compare-and-swap, so subscribers on any thread never lose each other's changes and a raise always
/// sees one whole list. Delegate equality is "same method on the same object", and removal takes out
/// the last-added equal handler, which is what callers that unsubscribe with a fresh delegate rely on.
/// The swap must compare references: delegates' == compares their lists by value.
/// </summary>
internal static class HandlerList
{
    public static void Add<T>(ref T? list, T? handler)
        where T : Delegate
    {
        while (true)
        {
            var old = Volatile.Read(ref list);
            var updated = (T?)Delegate.Combine(old, handler);
            if (ReferenceEquals(Interlocked.CompareExchange(ref list, updated, old), old))
            {
                return;
            }
        }
    }

    public static void Remove<T>(ref T? list, T? handler)
        where T : Delegate
    {
        while (true)
        {
            var old = Volatile.Read(ref list);
            var updated = (T?)Delegate.Remove(old, handler);
            if (ReferenceEquals(Interlocked.CompareExchange(ref list, updated, old), old))
            {
                return;
            }
        }
    }
}
