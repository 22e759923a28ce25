namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// The app's scenes, registered by name in build-index order, and scene loading. A load replaces every
/// loaded scene except the survivors, and takes effect after the current frame.
/// </summary>
public sealed class SceneList
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Scene> Build)> _scenes = [];
    private readonly List<Action<Engine>> _initializeInPlayer = [];
    private bool _initialized;
    private int _pendingIndex = -1;

    internal SceneList(Engine engine) => _engine = engine;

    /// <summary>The scene loaded last; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public int Count => _scenes.Count;

    public bool HasPendingLoad => _pendingIndex >= 0;

    /// <summary>Raised on the main thread as a load begins, before the scene's objects are built.</summary>
    public event Action<Scene>? Loading;

    /// <summary>
    /// Raised on the main thread once a scene's build step has returned, before its components' creation steps
    /// run: a field set here is one of the scene's own values.
    /// </summary>
    public event Action<Scene>? Built;

    public IReadOnlyList<string> Names => [.. _scenes.Select(s => s.Name)];

    /// <summary>Adds a scene; its build index is its place in the list. The build step creates its objects.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        }

        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Adds a class set-up step that runs once, just before the first scene is built (the player's
    /// start, before any scene); added after that point, it runs at once.
    /// </summary>
    public void AddInitializeInPlayer(Action<Engine> setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        _engine.CheckThread();
        if (_initialized)
        {
            setUp(_engine);
        }
        else
        {
            _initializeInPlayer.Add(setUp);
        }
    }

    /// <summary>Requests the scene of this name; it replaces the loaded scenes after the current frame.</summary>
    public bool Load(string name)
    {
        _engine.CheckThread();
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is in the scene list.");
            return false;
        }

        _pendingIndex = index;
        return true;
    }

    /// <summary>Requests the scene at this build index; it replaces the loaded scenes after the current frame.</summary>
    public bool Load(int buildIndex)
    {
        _engine.CheckThread();
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            Log.Error($"Scene with build index {buildIndex} cannot be loaded: the scene list has indices 0 to {_scenes.Count - 1}.");
            return false;
        }

        _pendingIndex = buildIndex;
        return true;
    }

    /// <summary>Loads a scene at once; for the host, before the first frame.</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name))
        {
            return false;
        }

        ApplyPendingLoad();
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            return;
        }

        int index = _pendingIndex;
        _pendingIndex = -1;
        if (ActiveScene is not null)
        {
            _engine.Unload(ActiveScene);
        }

        if (!_initialized)
        {
            _initialized = true;
            foreach (var setUp in _initializeInPlayer)
            {
                try
                {
                    setUp(_engine);
                }
                catch (Exception error)
                {
                    Log.Exception(error);
                }
            }

            _initializeInPlayer.Clear();
        }

        var (name, build) = _scenes[index];
        var scene = new Scene(_engine, name, index);
        Loading?.Invoke(scene);
        ActiveScene = scene;
        _engine.Build(scene, build, Built);
    }

    /// <summary>
    /// Builds the named scene apart from the loaded ones, with no creation step run, hands it to <paramref name="inspect"/>
    /// (its objects carry the values the scene gives them), then drops it: no step of it runs and nothing of it stays.
    /// </summary>
    public void Survey(string name, Action<Scene> inspect)
    {
        ArgumentNullException.ThrowIfNull(inspect);
        _engine.CheckThread();
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' is in the scene list.", nameof(name));
        }

        var (sceneName, build) = _scenes[index];
        _engine.Survey(new Scene(_engine, sceneName, index), build, inspect);
    }
}
