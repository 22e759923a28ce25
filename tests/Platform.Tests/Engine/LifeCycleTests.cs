/*
 * Pins down when components are created, started, updated, disabled and destroyed, and which of
 * them queries and application events reach. Recorders on one engine write into one journal, and
 * most tests step the engine and compare that journal with an exact list. Creation means Awake and
 * OnEnable, which normally run as soon as the component is added. Start waits for a frame's start
 * step and runs once, before the first update. Tests that look only at later behaviour clear the
 * journal after the set-up.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>
/// xunit runs the tests of one collection one after another, so these never overlap with the log
/// tests, which also capture the log.
/// </summary>
[Collection(ProcessWide.Name)]
public class LifeCycleTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so engine and journal start fresh
    /// every time.
    /// </summary>
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    private LifeCycleRecorder Add(string name, SceneObject? parent = null, Action<LifeCycleRecorder>? configure = null) =>
        LifeCycleRecorder.AddTo(_engine, _journal, name, parent, configure);

    [Fact]
    public void Scene_components_are_created_after_the_build_then_started_before_their_first_update()
    {
        _engine.Scenes.Register("S", _ =>
        {
            Add("A");
            Add("B");
            // Comes first in the journal: components added while a scene is being built wake only
            // once the build has returned.
            _journal.Add("built");
        });
        _engine.Scenes.LoadNow("S");
        _engine.Step();
        // The second step shows that Start is not repeated.
        _engine.Step();

        Assert.Equal(
            ["built", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
             "A.Start", "B.Start", "A.Update", "B.Update", "A.Update", "B.Update"],
            _journal);
    }

    [Fact]
    public void Fields_set_by_the_configure_step_are_visible_in_creation()
    {
        string? seen = null;
        // No frame is run here: Awake has already happened when AddComponent returns, and the
        // configure step came before it.
        new SceneObject(_engine, "X").AddComponent<LifeCycleRecorder>(r =>
        {
            r.Journal = _journal;
            r.OnAwake = self => seen = self.Journal == _journal ? "configured" : "raw";
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Component_created_during_a_frame_starts_in_the_next_frame()
    {
        Add("Spawner", configure: r => r.OnUpdate = self =>
        {
            if (_engine.Clock.FrameCount == 1)
            {
                // Frame 1 is past its start step when the child is added, so the child wakes at
                // once but starts in frame 2, ahead of the spawner's next update.
                Add("Child");
            }
        });
        _engine.Step();
        _journal.Add("-- frame 2");
        _engine.Step();

        Assert.Equal(
            ["Spawner.Awake", "Spawner.OnEnable", "Spawner.Start", "Spawner.Update", "Child.Awake", "Child.OnEnable",
             "-- frame 2", "Child.Start", "Spawner.Update", "Child.Update"],
            _journal);
    }

    [Fact]
    public void Switching_a_parent_off_disables_children_and_stops_their_updates()
    {
        var parent = Add("P");
        var child = Add("C", parent.SceneObject);
        _engine.Step();
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        _engine.Step();
        Assert.Equal(["P.OnDisable", "C.OnDisable"], _journal);
        // The child's own switch stays on; only its state in the hierarchy follows the parent,
        // which is why it comes back with the parent.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);

        _journal.Clear();
        parent.SceneObject.SetActive(true);
        _engine.Step();
        // Switching on again brings OnEnable but no second Awake or Start.
        Assert.Equal(["P.OnEnable", "C.OnEnable", "P.Update", "C.Update"], _journal);
    }

    [Fact]
    public void Object_created_inactive_is_created_only_when_first_switched_on()
    {
        var parent = new SceneObject(_engine, "P");
        parent.SetActive(false);
        // Added below an inactive parent, so even Awake is held back until the parent is switched
        // on.
        Add("C", parent);
        _engine.Step();
        Assert.Empty(_journal);

        parent.SetActive(true);
        _engine.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update"], _journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_neighbours()
    {
        var a = Add("A");
        Add("B");
        _engine.Step();
        _journal.Clear();
        a.Enabled = false;
        _engine.Step();
        Assert.Equal(["A.OnDisable", "B.Update"], _journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_leaves_queries_at_once()
    {
        // V asks for its own destruction in its first update. Its child VC has started by then but
        // gets no update, and the hooks of both run only after the last update of the frame.
        var victim = Add("V", configure: r => r.OnUpdate = self => self.SceneObject.Destroy());
        var child = Add("VC", victim.SceneObject);
        Add("W", configure: r => r.OnUpdate = _ =>
        {
            if (_engine.Clock.FrameCount == 1)
            {
                // Finds only W itself, since V and its child have already left the queries
                // although their teardown is still to come.
                _journal.Add($"found {_engine.FindAll<LifeCycleRecorder>().Count}");
            }
        });
        _engine.Step();
        _engine.Step();

        Assert.Equal(
            ["V.Awake", "V.OnEnable", "VC.Awake", "VC.OnEnable", "W.Awake", "W.OnEnable",
             "V.Start", "VC.Start", "W.Start", "V.Update", "W.Update", "found 1",
             "V.OnDisable", "V.OnDestroy", "VC.OnDisable", "VC.OnDestroy",
             "W.Update"],
            _journal);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.IsAlive(child.SceneObject));
    }

    [Fact]
    public void Destroying_a_component_that_was_never_created_runs_no_hooks()
    {
        var parent = new SceneObject(_engine, "P");
        parent.SetActive(false);
        var sleeper = Add("S", parent);
        // Destroys the component, not its object, so the object is still there as the parent's
        // first child, without a recorder.
        sleeper.Destroy();
        _engine.Step();
        Assert.Empty(_journal);
        // The object outlives its component.
        Assert.Null(parent.Transform.Children[0].SceneObject.GetComponent<LifeCycleRecorder>());
    }

    [Fact]
    public void Pause_and_focus_reach_only_active_enabled_components()
    {
        Add("On");
        var off = Add("Off");
        off.Enabled = false;
        // Clears the creation steps and Off's OnDisable, which runs as soon as the component is
        // disabled.
        _journal.Clear();

        _engine.SetPaused(true);
        _engine.SetFocused(false);
        Assert.Equal(["On.Pause(True)", "On.Focus(False)"], _journal);
    }

    [Fact]
    public void Template_copy_runs_creation_during_the_copy_and_start_up_later()
    {
        // The components added by the recipe wake after it has finished, root first, but before
        // Instantiate returns, so "copied" follows their OnEnable.
        var template = new Template("HUD", root =>
        {
            root.AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);
            new SceneObject(_engine, "HUD Panel", root).AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);
            _journal.Add("recipe done");
        });
        var holder = new SceneObject(_engine, "Holder");
        // Moved away from the origin so that the last check means something: a copy kept at the
        // world origin would have a local position of (-5, 0, 0).
        holder.Transform.LocalPosition = new(5, 0, 0);

        var copy = _engine.Instantiate(template, holder.Transform);
        _journal.Add("copied");
        _engine.Step();

        Assert.Equal(
            ["recipe done", "HUD.Awake", "HUD.OnEnable", "HUD Panel.Awake", "HUD Panel.OnEnable", "copied",
             "HUD.Start", "HUD Panel.Start", "HUD.Update", "HUD Panel.Update"],
            _journal);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.LocalPosition);
    }

    [Fact]
    public void An_error_in_a_hook_is_logged_with_its_kind_and_the_frame_goes_on()
    {
        using var log = LogCapture.Start();
        // Bad is updated before Good, so Good's update in the journal proves that the error did
        // not cut the frame short.
        Add("Bad", configure: r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        Add("Good");
        _engine.Step();
        Assert.Equal(["InvalidOperationException: boom"], log.MessagesAt(LogLevel.Error));
        Assert.Contains("Good.Update", _journal);
    }

    [Fact]
    public void GetComponentInChildren_searches_depth_first_over_active_children_self_first()
    {
        // Root holds A and B, and A holds A1. Depth first reaches A1 before B, although B is
        // nearer to the root; a search level by level would return B.
        var root = new SceneObject(_engine, "Root");
        var a = new SceneObject(_engine, "A", root);
        var a1 = new SceneObject(_engine, "A1", a);
        var b = new SceneObject(_engine, "B", root);
        var inA1 = a1.AddComponent<LifeCycleRecorder>();
        var inB = b.AddComponent<LifeCycleRecorder>();

        Assert.Same(inA1, root.GetComponentInChildren<LifeCycleRecorder>());
        // Switching A off hides its whole branch, so the search goes on to B.
        a.SetActive(false);
        Assert.Same(inB, root.GetComponentInChildren<LifeCycleRecorder>());
        Assert.Same(inA1, root.GetComponentInChildren<LifeCycleRecorder>(includeInactive: true));
        var own = root.AddComponent<LifeCycleRecorder>();
        Assert.Same(own, root.GetComponentInChildren<LifeCycleRecorder>());
    }

    [Fact]
    public void Queries_see_only_switched_on_objects_unless_asked()
    {
        Add("A");
        var hidden = Add("B");
        hidden.SceneObject.SetActive(false);
        var disabled = Add("C");
        disabled.Enabled = false;

        // Counts A and C: a disabled component on an active object is still found, one on an
        // inactive object is not.
        Assert.Equal(2, _engine.CountActive<LifeCycleRecorder>());
        Assert.Equal(2, _engine.FindAll<LifeCycleRecorder>().Count);
        Assert.Equal(3, _engine.FindAll<LifeCycleRecorder>(includeInactive: true).Count);
        Assert.Equal("A", _engine.FindFirst<LifeCycleRecorder>()!.Name);
    }
}
