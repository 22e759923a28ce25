/*
 * Checks how scenes are registered, loaded, replaced and torn down, and which objects outlive a
 * load. The constructor registers two scenes whose builders create recorders, and these write
 * their life-cycle callbacks to a shared journal. Tests use LoadNow to set up a scene at once,
 * while Load only records a request that the next Step carries out after the frame's updates.
 * Clearing the journal between set-up and the tested step leaves just the callbacks under test.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

[Collection(ProcessWide.Name)]
public class SceneLoadTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    public SceneLoadTests()
    {
        // Registration order gives the build index, so First is 0 and Second is 1; the tests below
        // rely on those numbers. The builders run when a scene is loaded, not here.
        _engine.Scenes.Register("First", _ =>
        {
            Recorder("Keeper").SceneObject.MarkSurvivesSceneLoads();
            Recorder("Local");
        });
        _engine.Scenes.Register("Second", _ => Recorder("Newcomer"));
    }

    /// <summary>
    /// The journal is handed over in the configure callback, which runs before Awake; assigned
    /// after AddComponent returned, it would miss Awake and OnEnable.
    /// </summary>
    private LifeCycleRecorder Recorder(string name) =>
        new SceneObject(_engine, name).AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);

    [Fact]
    public void Loading_is_raised_with_the_scene_after_the_old_one_is_gone_and_before_the_new_one_is_built()
    {
        _engine.Scenes.LoadNow("First");
        // Subscribing after the first LoadNow keeps that load out of the journal, so the one
        // Loading line belongs to the request for Second.
        _engine.Scenes.Loading += scene => _journal.Add($"Loading {scene.Name} ({scene.BuildIndex})");
        _journal.Clear();

        _engine.Scenes.Load(1);
        _engine.Step();

        int loading = _journal.IndexOf("Loading Second (1)");
        Assert.True(loading > _journal.IndexOf("Local.OnDestroy") && loading < _journal.IndexOf("Newcomer.Awake"), string.Join(", ", _journal));
    }

    [Fact]
    public void Load_replaces_the_scene_after_the_frame_and_survivors_stay()
    {
        _engine.Scenes.LoadNow("First");
        // One frame is stepped before the journal is cleared, so the Start calls of First's
        // recorders are over and do not show up in the expected list.
        _engine.Step();
        var keeper = _engine.FindFirst<LifeCycleRecorder>()!;
        // The request is made in the middle of the frame, from a survivor's Update. First is still
        // the active scene right after it and Local still gets its Update, which shows that the
        // swap waits until the updates are over.
        keeper.OnUpdate = _ =>
        {
            _engine.Scenes.Load("Second");
            _journal.Add($"after request: {_engine.Scenes.ActiveScene!.Name}");
        };
        _journal.Clear();
        _engine.Step();

        Assert.Equal(
            ["Keeper.Update", "after request: First", "Local.Update",
             "Local.OnDisable", "Local.OnDestroy", "Newcomer.Awake", "Newcomer.OnEnable"],
            _journal);
        Assert.Equal("Second", _engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, _engine.Scenes.ActiveScene.BuildIndex);
        // Sorting by name makes the check independent of the order in which FindAll returns
        // survivors and scene objects.
        Assert.Equal(["Keeper", "Newcomer"], _engine.FindAll<LifeCycleRecorder>().Select(r => r.Name).Order());
        Assert.True(keeper.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Load_by_build_index()
    {
        _engine.Scenes.LoadNow("Second");
        Assert.True(_engine.Scenes.Load(0));
        _engine.Step();
        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        Assert.Equal(0, _engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        _engine.Scenes.LoadNow("Second");
        var first = _engine.FindFirst<LifeCycleRecorder>();
        // Asking for the scene that is already active is not skipped: its object is destroyed and
        // the builder runs again, giving a different instance.
        _engine.Scenes.Load(_engine.Scenes.ActiveScene!.Name);
        _engine.Step();
        var second = _engine.FindFirst<LifeCycleRecorder>();
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
    }

    [Theory]
    [InlineData("Nowhere", "Scene 'Nowhere' cannot be loaded: no scene of that name is in the scene list.")]
    [InlineData(7, "Scene with build index 7 cannot be loaded: the scene list has indices 0 to 1.")]
    [InlineData(-1, "Scene with build index -1 cannot be loaded: the scene list has indices 0 to 1.")]
    public void Unknown_scene_logs_an_error_naming_it_and_unloads_nothing(object target, string message)
    {
        _engine.Scenes.LoadNow("First");
        using var log = LogCapture.Start();
        // InlineData passes the target as an object, so its runtime type picks the overload: a
        // string loads by name, a boxed int by build index.
        bool accepted = target is string name ? _engine.Scenes.Load(name) : _engine.Scenes.Load((int)target);
        _engine.Step();

        Assert.False(accepted);
        Assert.Equal([message], log.MessagesAt(LogLevel.Error));
        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        // Keeper and Local are both still active, so the refused request took nothing down, even
        // after a full frame.
        Assert.Equal(2, _engine.CountActive<LifeCycleRecorder>());
    }

    [Fact]
    public void Shutdown_tears_down_every_loaded_object_survivors_included_and_ends_the_frames()
    {
        _engine.Scenes.LoadNow("First");
        _engine.Step();
        _journal.Clear();

        _engine.Shutdown();
        // The second call must do nothing: the journal below holds each teardown callback once.
        // Local goes before Keeper, so the active scene is torn down ahead of the survivors.
        _engine.Shutdown();

        Assert.Equal(["Local.OnDisable", "Local.OnDestroy", "Keeper.OnDisable", "Keeper.OnDestroy"], _journal);
        // After shutdown Run reports zero frames, while a direct Step throws.
        Assert.Equal(0, _engine.Run(10));
        var error = Assert.Throws<InvalidOperationException>(_engine.Step);
        Assert.Contains("shut down", error.Message);
    }

    [Fact]
    public void Registering_a_name_twice_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => _engine.Scenes.Register("First", _ => { }));
        Assert.Contains("'First' is already registered", error.Message);
    }

    [Fact]
    public void Marking_a_child_keeps_its_whole_root_alive()
    {
        _engine.Scenes.LoadNow("Second");
        var root = new SceneObject(_engine, "Rig");
        var child = new SceneObject(_engine, "Head", root);
        // Only the child is marked, yet the root must live on and the child must move to the
        // Survivors scene, because survival applies to the whole tree. Otherwise unloading Second
        // would destroy the parent under it.
        child.MarkSurvivesSceneLoads();
        _engine.Scenes.Load("First");
        _engine.Step();
        Assert.True(EngineObject.IsAlive(root));
        Assert.Same(_engine.Survivors, child.Scene);
    }
}
