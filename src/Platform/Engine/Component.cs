namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine drives it through its life cycle: creation,
/// enabling, a start-up step once before its first per-frame step, the per-frame step, the app's pause
/// and focus hooks, disabling and destruction. Every hook runs on the main thread.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private bool _created;
    private bool _enabledNow;
    private bool _tornDown;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The component's own switch; its steps run only while it is on and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            CheckThread();
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => _enabledNow;

    internal bool HasStarted { get; set; }

    /// <summary>The order of creation among the engine's components: the order of their steps.</summary>
    internal long Sequence { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>Routines of this component that have not ended.</summary>
    internal int RunningRoutines { get; set; }

    protected FrameClock Clock => Engine.Clock;

    /// <summary>Engine time in seconds since start, the same value throughout one frame.</summary>
    protected float Time => Engine.Clock.Time;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> body)
    {
        CheckThread();
        ArgumentNullException.ThrowIfNull(body);
        if (!_enabledNow)
        {
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of '{Name}': the component is not active and enabled.");
        }

        return Engine.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        CheckThread();
        if (routine is not null && routine.Owner == this)
        {
            routine.End();
        }
    }

    public void StopAllRoutines()
    {
        CheckThread();
        Engine.Routines.StopAll(this);
    }

    /// <summary>Requests destruction of this component alone, at the end of the frame.</summary>
    public void Destroy()
    {
        CheckThread();
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyed();
        Engine.QueueDestroy(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The app gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    internal virtual void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Engine = owner.Engine;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Engine.NoteWorldChange();
        Engine.Routines.StopAll(this);
    }

    internal void RunCreate()
    {
        if (_created || _tornDown)
        {
            return;
        }

        _created = true;
        Guard(static c => c.Awake(), this);
    }

    internal void RefreshEnabledState()
    {
        bool should = _created && !_tornDown && _enabled && SceneObject.ActiveInHierarchy;
        if (should == _enabledNow)
        {
            return;
        }

        _enabledNow = should;
        Engine.NoteWorldChange();
        if (should)
        {
            if (!HasStarted)
            {
                Engine.QueueStart(this);
            }

            Guard(static c => c.OnEnable(), this);
        }
        else
        {
            Engine.Routines.StopAll(this);
            Guard(static c => c.OnDisable(), this);
        }
    }

    internal void RunStart()
    {
        HasStarted = true;
        Guard(static c => c.Start(), this);
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    internal void RunPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    internal void RunFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    /// <summary>Disabling, then destruction; each runs only if the matching earlier step did.</summary>
    internal void TearDown()
    {
        if (_tornDown)
        {
            return;
        }

        IsDestroyed = true;
        if (_enabledNow)
        {
            _enabledNow = false;
            Engine.NoteWorldChange();
            Engine.Routines.StopAll(this);
            Guard(static c => c.OnDisable(), this);
        }

        _tornDown = true;
        Engine.Routines.StopAll(this);
        if (_created)
        {
            Guard(static c => c.OnDestroy(), this);
        }
    }

    internal bool IsTornDown => _tornDown;

    private static void Guard(Action<Component> step, Component c)
    {
        try
        {
            step(c);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
