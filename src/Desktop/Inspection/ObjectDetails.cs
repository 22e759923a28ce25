using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// The inspected object's components with their members, read live. A component added to the object joins the list at
/// the next <see cref="Refresh"/>, a destroyed one leaves it; a destroyed object leaves nothing to show.
/// </summary>
internal sealed class ObjectDetails
{
    /// <summary>How long a changed value stays marked, in seconds of engine time.</summary>
    public const double MarkSeconds = 1.0;

    private readonly List<ComponentDetails> _components = [];
    private int _marked;

    public SceneObject? Object { get; private set; }

    public IReadOnlyList<ComponentDetails> Components => _components;

    /// <summary>Goes up whenever anything shown changes.</summary>
    public int Version { get; private set; }

    public ComponentDetails? Of(Component component)
    {
        foreach (var c in _components)
        {
            if (ReferenceEquals(c.Component, component))
            {
                return c;
            }
        }

        return null;
    }

    public static bool IsMarked(MemberValue member, double now) => now - member.ChangedAt < MarkSeconds;

    public void Show(SceneObject? obj)
    {
        if (ReferenceEquals(obj, Object))
        {
            return;
        }

        Object = obj;
        _components.Clear();
        _marked = 0;
        Version++;
    }

    /// <summary>Reads every value again at engine time <paramref name="now"/> (the switches only, without <paramref name="values"/>); true when anything shown changed, a mark ending included.</summary>
    public bool Refresh(double now, bool values = true)
    {
        if (Object is { } obj && obj.IsDestroyed)
        {
            Show(null);
            return true;
        }

        bool changed = Object is not null && Reconcile(Object);
        int marked = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            changed |= _components[i].Read(now, values);
            // By index: a foreach over the read-only list would allocate its enumerator, every frame.
            var members = _components[i].Members;
            for (int j = 0; j < members.Count; j++)
            {
                marked += IsMarked(members[j], now) ? 1 : 0;
            }
        }

        changed |= marked != _marked;
        _marked = marked;
        if (changed)
        {
            Version++;
        }

        return changed;
    }

    // The shown list follows the object's live components, in the object's order.
    private bool Reconcile(SceneObject obj)
    {
        var live = obj.Components;
        int shown = 0;
        bool same = true;
        for (int i = 0; i < live.Count && same; i++)
        {
            if (live[i].IsDestroyed)
            {
                continue;
            }

            same = shown < _components.Count && ReferenceEquals(_components[shown].Component, live[i]);
            shown++;
        }

        if (same && shown == _components.Count)
        {
            return false;
        }

        var kept = new Dictionary<Component, ComponentDetails>(ReferenceEqualityComparer.Instance);
        foreach (var c in _components)
        {
            kept[c.Component] = c;
        }

        _components.Clear();
        foreach (var c in live)
        {
            if (!c.IsDestroyed)
            {
                _components.Add(kept.TryGetValue(c, out var old) ? old : new ComponentDetails(c, ComponentMembers.Values(c.GetType())));
            }
        }

        return true;
    }
}
