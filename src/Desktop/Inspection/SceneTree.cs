using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// The loaded scenes' objects as a tree, depth first in the order the engine keeps them: the active scene, then the
/// survivors of scene loads. Destroyed objects are left out from the moment they are destroyed. <see cref="Refresh"/>
/// walks the objects and touches the rows only where they differ, so an unchanged tree costs a walk and no memory.
/// </summary>
internal sealed class SceneTree
{
    private readonly Engine _engine;
    private readonly List<TreeRow> _rows = [];
    private int _cursor;
    private bool _changed;

    public SceneTree(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public IReadOnlyList<TreeRow> Rows => _rows;

    /// <summary>Goes up whenever <see cref="Rows"/> changes.</summary>
    public int Version { get; private set; }

    /// <summary>Reads the tree again; true when any row changed (an object came, went, moved, was renamed or switched on or off).</summary>
    public bool Refresh()
    {
        _engine.CheckThread();
        _cursor = 0;
        _changed = false;
        if (_engine.Scenes.ActiveScene is { } active)
        {
            AddScene(active);
        }

        AddScene(_engine.Survivors);
        if (_cursor < _rows.Count)
        {
            _rows.RemoveRange(_cursor, _rows.Count - _cursor);
            _changed = true;
        }

        if (_changed)
        {
            Version++;
        }

        return _changed;
    }

    /// <summary>The row of an object, or −1 when it is not in the tree (destroyed, or in no loaded scene).</summary>
    public int IndexOf(SceneObject obj)
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            if (ReferenceEquals(_rows[i].Object, obj))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The names from the object's root down to it, joined by <c>/</c>; empty for a scene's heading.</summary>
    public string PathOf(int row)
    {
        if (_rows[row].Object is not { } obj)
        {
            return "";
        }

        string path = obj.Name;
        for (var parent = obj.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.Name + "/" + path;
        }

        return path;
    }

    /// <summary>The row of the first object whose path (<see cref="PathOf"/>) is <paramref name="path"/>, else of the first so named; −1 for none.</summary>
    public int IndexOfPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int named = -1;
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].Object is not { } obj)
            {
                continue;
            }

            if (PathOf(i) == path)
            {
                return i;
            }

            if (named < 0 && obj.Name == path)
            {
                named = i;
            }
        }

        return named;
    }

    /// <summary>
    /// The first object, depth first, named <paramref name="text"/> (case aside), else the first whose name begins with
    /// it, else the first whose name holds it; null for none or for an empty text.
    /// </summary>
    public SceneObject? Find(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return null;
        }

        SceneObject? begins = null;
        SceneObject? holds = null;
        foreach (var row in _rows)
        {
            if (row.Object is not { } obj)
            {
                continue;
            }

            if (row.Label.Equals(text, StringComparison.OrdinalIgnoreCase))
            {
                return obj;
            }

            begins ??= row.Label.StartsWith(text, StringComparison.OrdinalIgnoreCase) ? obj : null;
            holds ??= row.Label.Contains(text, StringComparison.OrdinalIgnoreCase) ? obj : null;
        }

        return begins ?? holds;
    }

    private void AddScene(Scene scene)
    {
        var roots = scene.RootObjects;
        Put(new TreeRow(scene, null, scene.Name, 0, true, Alive(roots)));
        for (int i = 0; i < roots.Count; i++)
        {
            AddObject(scene, roots[i], 1);
        }
    }

    private void AddObject(Scene scene, SceneObject obj, int depth)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var children = obj.Transform.Children;
        Put(new TreeRow(scene, obj, obj.Name, depth, obj.ActiveInHierarchy, AliveChildren(children)));
        for (int i = 0; i < children.Count; i++)
        {
            AddObject(scene, children[i].SceneObject, depth + 1);
        }
    }

    private void Put(in TreeRow row)
    {
        if (_cursor < _rows.Count)
        {
            if (_rows[_cursor] != row)
            {
                _rows[_cursor] = row;
                _changed = true;
            }
        }
        else
        {
            _rows.Add(row);
            _changed = true;
        }

        _cursor++;
    }

    private static int Alive(IReadOnlyList<SceneObject> objects)
    {
        int alive = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            alive += objects[i].IsDestroyed ? 0 : 1;
        }

        return alive;
    }

    private static int AliveChildren(IReadOnlyList<Transform> children)
    {
        int alive = 0;
        for (int i = 0; i < children.Count; i++)
        {
            alive += children[i].SceneObject.IsDestroyed ? 0 : 1;
        }

        return alive;
    }
}
