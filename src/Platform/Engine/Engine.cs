namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// The engine: one main thread owns every scene object, and a frame runs in a fixed order —
/// clock, input, UI events, posted work, start-up steps, per-frame steps, due routines, interaction,
/// rendering, end-of-frame routines, then pending scene loads and destruction.
/// </summary>
public sealed class Engine
{
    private readonly List<Component> _components = [];
    // The components whose type has a per-frame step, in creation order: the others are never visited per frame.
    private readonly List<Component> _updaters = [];
    // Enabled components waiting for their start-up step, by creation order.
    private readonly List<Component> _pendingStart = [];
    // Those enabled during the start-up pass behind its position: they start in the next frame, as they always have.
    private readonly List<Component> _startNextFrame = [];
    private readonly Dictionary<Type, bool> _hasUpdateStep = [];
    private long _nextSequence;
    private long _startCursor = long.MaxValue;
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<Component> _pendingCreation = [];
    private readonly SubsystemList _subsystems = new();
    private int _deferCreation;
    private Scene? _building;
    private bool _componentsTornDown;
    private readonly Scene _untitled;

    public Engine(FrameClock? clock = null)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = clock ?? FrameClock.Fixed();
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneList(this);
        Survivors = new Scene(this, "Survivors", -1);
        _untitled = new Scene(this, "Untitled", -1);
    }

    public int MainThreadId { get; private set; }

    /// <summary>
    /// Makes the calling thread the engine's main thread from now on. A window host builds the engine and its
    /// first scene on a worker while the window, which must stay on its own thread, opens; it hands the engine
    /// over once the worker is joined. The thread that built it may touch it no more.
    /// </summary>
    public void MoveToCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    public FrameClock Clock { get; }

    public SceneList Scenes { get; }

    /// <summary>Work posted from any thread, run on the main thread during the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The scene that holds objects marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    public bool IsQuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>The phase of the frame being run, for subsystems that must know where they are called from.</summary>
    public FramePhase CurrentPhase { get; private set; } = FramePhase.BetweenFrames;

    internal RoutineScheduler Routines { get; }

    internal SnapshotPool<Component> ComponentSnapshots { get; } = new();

    internal SnapshotPool<Transform> ChildSnapshots { get; } = new();

    internal SnapshotPool<SceneObject> RootSnapshots { get; } = new();

    internal Scene SceneForNewObjects => _building ?? Scenes.ActiveScene ?? _untitled;

    /// <summary>Number of live components (transforms not counted).</summary>
    public int ComponentCount => _components.Count;

    public int RoutineCount => Routines.Count;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Counts changes of parents anywhere in the engine's objects, so that layouts can tell whether to run again.</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>
    /// Goes up on every change that a ray cast or a world placement can see: a transform's local values
    /// or parent, an object switched on or off, a component enabled, disabled, added or destroyed, a
    /// layer, a collider's box, a graphic's hit flag. Equal readings mean none of those changed between them.
    /// </summary>
    public long WorldVersion { get; private set; }

    internal long NoteWorldChange() => ++WorldVersion;

    /// <summary>The UI of this engine, told of the transforms' changes that may change a canvas's picture.</summary>
    internal IUiTreeListener? UiListener { get; set; }

    // Small enough to be inlined into every property read; the message is built out of line.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            ThrowWrongThread();
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowWrongThread() => throw new InvalidOperationException(
        $"Scene objects and components belong to the main thread (managed thread {MainThreadId}); thread {Environment.CurrentManagedThreadId} touched one. Post the work to Engine.MainThread instead.");

    /// <summary>A subsystem joins the frame at its phase and order, from the next frame on.</summary>
    public void AddSubsystem(IEngineSubsystem subsystem)
    {
        CheckThread();
        _subsystems.Add(subsystem);
    }

    /// <summary>A subsystem leaves the frame from the next frame on; false when it had not joined.</summary>
    public bool RemoveSubsystem(IEngineSubsystem subsystem)
    {
        CheckThread();
        return _subsystems.Remove(subsystem);
    }

    public bool HasSubsystem(IEngineSubsystem subsystem) => _subsystems.Contains(subsystem);

    /// <summary>Ends the frame loop after the current frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Runs one whole frame.</summary>
    public void Step()
    {
        CheckThread();
        if (IsShutDown)
        {
            throw new InvalidOperationException("The engine has been shut down; it runs no more frames.");
        }

        Clock.Advance();
        _subsystems.BeginFrame();

        RunSubsystems(FramePhase.Input);
        RunSubsystems(FramePhase.UiEvents);

        CurrentPhase = FramePhase.Update;
        MainThread.RunPending();
        RunStartSteps();
        RunUpdateSteps();
        Routines.ResumeDue();
        RunSubsystems(FramePhase.Interaction);

        RunSubsystems(FramePhase.Render);

        CurrentPhase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        CurrentPhase = FramePhase.Cleanup;
        Scenes.ApplyPendingLoad();
        ProcessDestroyQueue();
        Routines.Compact();
        CurrentPhase = FramePhase.BetweenFrames;
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or quit was requested; returns the number run.</summary>
    public int Run(int frames)
    {
        int run = 0;
        while (run < frames && !IsQuitRequested)
        {
            Step();
            run++;
        }

        return run;
    }

    /// <summary>
    /// Ends the app as a process exit would: every loaded object, survivors included, runs its disabling
    /// and destruction steps, so components release what they hold (subscriptions, sessions); then the
    /// subsystems are torn down, the last of the frame first.
    /// </summary>
    public void Shutdown()
    {
        CheckThread();
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        IsQuitRequested = true;
        if (Scenes.ActiveScene is not null)
        {
            Unload(Scenes.ActiveScene);
        }

        Unload(Survivors);
        Unload(_untitled);
        ProcessDestroyQueue();
        Routines.Compact();
        foreach (var subsystem in _subsystems.TakeAllForShutdown())
        {
            try
            {
                subsystem.Shutdown();
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
    }

    public bool IsShutDown { get; private set; }

    /// <summary>The host reports the app being paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        CheckThread();
        IsPaused = paused;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                c.RunPause(paused);
            }
        }
    }

    /// <summary>The host reports the app gaining (true) or losing (false) focus.</summary>
    public void SetFocused(bool focused)
    {
        CheckThread();
        IsFocused = focused;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                c.RunFocus(focused);
            }
        }
    }

    /// <summary>Copies a template into the active scene: creation and enabling run now, start-up before its first frame step.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, bool keepWorldPlacement = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckThread();
        _deferCreation++;
        SceneObject root;
        try
        {
            root = new SceneObject(this, template.Name);
            template.Build(root);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPlacement);
            }
        }
        finally
        {
            _deferCreation--;
        }

        FlushPendingCreation();
        return root;
    }

    /// <summary>All live components of a type on active objects of the loaded scenes, in no promised order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        FindAll(found, includeInactive);
        return found;
    }

    /// <summary>The same, into a caller's list (cleared first), allocating nothing.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        CheckThread();
        into.Clear();
        foreach (var c in _components)
        {
            if (c is T match && IsFindable(c, includeInactive))
            {
                into.Add(match);
            }
        }
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        CheckThread();
        foreach (var c in _components)
        {
            if (c is T match && IsFindable(c, includeInactive))
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first findable component of a type that <paramref name="match"/> accepts, allocating nothing.</summary>
    public T? FindFirst<T>(Func<T, bool> match, bool includeInactive = false)
        where T : class
    {
        CheckThread();
        foreach (var c in _components)
        {
            if (c is T candidate && IsFindable(c, includeInactive) && match(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Number of instances of a type on switched-on objects of the loaded scenes.</summary>
    public int CountActive<T>()
        where T : class
    {
        CheckThread();
        int count = 0;
        foreach (var c in _components)
        {
            if (c is T && IsFindable(c, includeInactive: false))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The loaded scenes: the active one and the survivors' scene.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (Scenes.ActiveScene is not null)
            {
                yield return Scenes.ActiveScene;
            }

            yield return Survivors;
        }
    }

    internal void Register(Component component)
    {
        component.Sequence = _nextSequence++;
        _components.Add(component);
        if (HasUpdateStep(component.GetType()))
        {
            _updaters.Add(component);
        }

        if (_deferCreation > 0)
        {
            _pendingCreation.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    internal void Activate(Component component)
    {
        if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        component.RunCreate();
        component.RefreshEnabledState();
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>An enabled component that has not started joins the start-up list, in creation order.</summary>
    internal void QueueStart(Component component)
    {
        if (component.IsStartQueued)
        {
            return;
        }

        component.IsStartQueued = true;
        if (component.Sequence <= _startCursor && _startCursor != long.MaxValue)
        {
            _startNextFrame.Add(component);
            return;
        }

        InsertBySequence(_pendingStart, component);
    }

    private static void InsertBySequence(List<Component> list, Component component)
    {
        int at = list.Count;
        if (at > 0 && list[at - 1].Sequence > component.Sequence)
        {
            int lo = 0;
            int hi = list.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (list[mid].Sequence < component.Sequence)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            at = lo;
        }

        list.Insert(at, component);
    }

    // Whether the type overrides the per-frame step; worked out once per type.
    private bool HasUpdateStep(Type type)
    {
        if (!_hasUpdateStep.TryGetValue(type, out bool has))
        {
            has = false;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var update = t.GetMethod(
                    "Update",
                    System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (update is not null && update.IsVirtual && update.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    has = true;
                    break;
                }
            }

            _hasUpdateStep[type] = has;
        }

        return has;
    }

    internal void Build(Scene scene, Action<Scene> build, Action<Scene>? built = null)
    {
        var previous = _building;
        _building = scene;
        _deferCreation++;
        try
        {
            build(scene);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }

        try
        {
            // Still collecting: what this sets counts as the scene's own values, seen by the creation steps.
            built?.Invoke(scene);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
        finally
        {
            _deferCreation--;
            _building = previous;
        }

        FlushPendingCreation();
    }

    /// <summary>Builds a scene's objects with nothing created, lets <paramref name="inspect"/> read them, then drops them.</summary>
    internal void Survey(Scene scene, Action<Scene> build, Action<Scene> inspect)
    {
        if (_deferCreation > 0)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be surveyed while objects are being built.");
        }

        var previous = _building;
        _building = scene;
        _deferCreation++;
        try
        {
            build(scene);
            inspect(scene);
        }
        finally
        {
            _deferCreation--;
            _building = previous;
            // Nothing of it was created, so tearing it down runs none of its steps.
            _pendingCreation.Clear();
            Unload(scene);
        }
    }

    internal void Unload(Scene scene)
    {
        using (var roots = RootSnapshots.Take(scene.Roots))
        {
            foreach (var root in roots.Items)
            {
                root.TearDown();
            }
        }

        scene.Roots.Clear();
        _componentsTornDown = true;
    }

    private static bool IsFindable(Component c, bool includeInactive) =>
        !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy);

    private void FlushPendingCreation()
    {
        if (_deferCreation > 0)
        {
            return;
        }

        // Creation steps may add components of their own; those join the end of the list.
        for (int i = 0; i < _pendingCreation.Count; i++)
        {
            Activate(_pendingCreation[i]);
        }

        _pendingCreation.Clear();
    }

    private void RunSubsystems(FramePhase phase)
    {
        CurrentPhase = phase;
        var subsystems = _subsystems.Of(phase);
        for (int i = 0; i < subsystems.Count; i++)
        {
            try
            {
                subsystems[i].RunFrame();
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
    }

    // In creation order, the components there were when the pass began; one enabled during the pass
    // starts in it when it comes later in that order, else in the next frame.
    private void RunStartSteps()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        long limit = _nextSequence;
        int done = 0;
        try
        {
            while (done < _pendingStart.Count)
            {
                var c = _pendingStart[done];
                if (c.Sequence >= limit)
                {
                    break;
                }

                done++;
                _startCursor = c.Sequence;
                c.IsStartQueued = false;
                if (!c.HasStarted && c.IsActiveAndEnabled && !c.IsDestroyed)
                {
                    c.RunStart();
                }
            }
        }
        finally
        {
            _startCursor = long.MaxValue;
            _pendingStart.RemoveRange(0, done);
            for (int i = 0; i < _startNextFrame.Count; i++)
            {
                InsertBySequence(_pendingStart, _startNextFrame[i]);
            }

            _startNextFrame.Clear();
        }
    }

    private void RunUpdateSteps()
    {
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c.HasStarted && c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                c.RunUpdate();
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Teardown may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    obj.Transform.DetachFromParent();
                    obj.TearDown();
                    break;
                case Component c:
                    c.TearDown();
                    c.SceneObject.RemoveComponent(c);
                    break;
            }

            _componentsTornDown = true;
        }

        _destroyQueue.Clear();
        if (_componentsTornDown)
        {
            _components.RemoveAll(static c => c.IsTornDown);
            _updaters.RemoveAll(static c => c.IsTornDown);
            _componentsTornDown = false;
        }
    }
}
