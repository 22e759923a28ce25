namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// An object of a scene: a name, a transform, components, children. Its own active flag is set on it
/// alone; it is active in the hierarchy when it and all its parents are switched on.
/// </summary>
public sealed class SceneObject : EngineObject
{
    // Room for the transform and one more, the most objects have: less memory between the components
    // that the frame visits one after another.
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object in the scene being built, or in the active scene, optionally under a parent.</summary>
    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        CheckThread();
        Name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent is null)
        {
            Scene = engine.SceneForNewObjects;
            Scene.Roots.Add(this);
        }
        else
        {
            Scene = parent.Scene;
            Transform.AttachTo(parent.Transform);
        }

        ActiveInHierarchy = parent is null || parent.ActiveInHierarchy;
    }

    public string Name { get; set; }

    /// <summary>The layer the object is drawn and hit in (0 to 31): cameras and ray casts choose layers by mask. Children do not inherit it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            CheckThread();
            int layer = LayerMask.CheckLayer(value);
            if (layer != _layer)
            {
                _layer = layer;
                Engine.NoteWorldChange();
            }
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool ActiveSelf
    {
        get
        {
            CheckThread();
            return _activeSelf;
        }
    }

    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool SurvivesSceneLoads => Scene == Engine.Survivors;

    /// <summary>Switches the object itself on or off; its components' enabling follows at once.</summary>
    public void SetActive(bool active)
    {
        CheckThread();
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        CheckThread();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a {typeof(T).Name} to '{Name}': the object has been destroyed.");
        }

        var component = new T();
        component.Attach(this);
        _components.Add(component);
        configure?.Invoke(component);
        Engine.Register(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        CheckThread();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this object or its active children, depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        CheckThread();
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var obj = child.SceneObject;
            if (obj.IsDestroyed || !(includeInactive || obj.ActiveInHierarchy))
            {
                continue;
            }

            var found = obj.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps the object (its root, with all children) alive across scene loads.</summary>
    public void MarkSurvivesSceneLoads()
    {
        CheckThread();
        var root = Transform.Root.SceneObject;
        if (root.IsDestroyed || root.Scene == Engine.Survivors)
        {
            return;
        }

        root.Scene.Roots.Remove(root);
        Engine.Survivors.Roots.Add(root);
        root.SetSceneRecursive(Engine.Survivors);
    }

    /// <summary>Requests destruction: the object leaves every query now and is torn down at the end of the frame.</summary>
    public void Destroy()
    {
        CheckThread();
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyedRecursive();
        Engine.QueueDestroy(this);
    }

    public override string ToString() => Name;

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Parent?.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        // The callbacks may add or remove components and children: walk the lists as they were.
        using (var components = Engine.ComponentSnapshots.Take(_components))
        {
            foreach (var c in components.Items)
            {
                if (now)
                {
                    Engine.Activate(c);
                }
                else
                {
                    c.RefreshEnabledState();
                }
            }
        }

        using var children = Engine.ChildSnapshots.Take(Transform.ChildList);
        foreach (var child in children.Items)
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    private void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.MarkDestroyed();
        }

        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.MarkDestroyedRecursive();
        }
    }

    /// <summary>Runs disabling then destruction for every component, children after their parent.</summary>
    internal void TearDown()
    {
        IsDestroyed = true;
        using (var components = Engine.ComponentSnapshots.Take(_components))
        {
            foreach (var c in components.Items)
            {
                c.TearDown();
            }
        }

        using var children = Engine.ChildSnapshots.Take(Transform.ChildList);
        foreach (var child in children.Items)
        {
            child.SceneObject.TearDown();
        }
    }
}
