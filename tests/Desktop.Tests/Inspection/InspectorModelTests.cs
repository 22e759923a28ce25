/*
 * Checks the inspector's model against a small engine that needs no app, window or shared host.
 * The constructor builds the scene "First", and each test makes its own model on it, changes the
 * scene or steps the engine, and calls Refresh to let the model catch up. What Refresh returns
 * matters as much as the tree and the values: true says that something shown has changed, false
 * that a cached view may stay. The nested components at the end supply members whose values,
 * switches and failures the tests control.
 */
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>The inspector's model on a small scene of its own: the tree as the engine holds it, live values and their marks, objects going and scenes loading.</summary>
public sealed class InspectorModelTests
{
    private readonly Engine _engine = new(FrameClock.Fixed());
    private SceneObject _rig = null!;
    private SceneObject _ray = null!;
    private Counter _counter = null!;

    /// <summary>
    /// LoadNow runs the scene's builder at once, so the fields it sets are filled before a test
    /// body starts. "Second" is only registered here and is built when a test loads it.
    /// </summary>
    public InspectorModelTests()
    {
        _engine.Scenes.Register("First", _ =>
        {
            _rig = new SceneObject(_engine, "Rig");
            new SceneObject(_engine, "Camera", _rig);
            _ray = new SceneObject(_engine, "Ray", _rig);
            _counter = _ray.AddComponent<Counter>();
            new SceneObject(_engine, "Light");
        });
        _engine.Scenes.Register("Second", _ => new SceneObject(_engine, "Only"));
        _engine.Scenes.LoadNow("First");
    }

    /// <summary>
    /// Writes a tree as one line: a dot per level of depth, the label, and "(off)" for an inactive
    /// row. The scene's own row and "Survivors" have depth 0 and so no dot, while Camera under Rig
    /// becomes "..Camera".
    /// </summary>
    private static string Outline(SceneTree tree) =>
        string.Join(" | ", tree.Rows.Select(r => new string('.', r.Depth) + r.Label + (r.Active ? "" : " (off)")));

    [Fact]
    public void The_tree_lists_the_active_scene_then_the_survivors_depth_first_and_follows_changes()
    {
        var model = new InspectorModel(_engine);
        Assert.True(model.Refresh());
        Assert.Equal("First | .Rig | ..Camera | ..Ray | .Light | Survivors", Outline(model.Tree));

        // Nothing changed since the last call, so a view need not draw again.
        Assert.False(model.Refresh());
        int version = model.Tree.Version;

        // Three kinds of change, a switch, a new child and a new name, have to be picked up by one
        // Refresh. Only Rig is switched off, but the rows below it show as off too, since a row
        // follows its parents.
        _rig.SetActive(false);
        new SceneObject(_engine, "Later", _ray);
        _ray.Name = "Pointer";
        Assert.True(model.Refresh());
        Assert.Equal("First | .Rig (off) | ..Camera (off) | ..Pointer (off) | ...Later (off) | .Light | Survivors", Outline(model.Tree));
        Assert.True(model.Tree.Version > version);

        // The whole subtree moves with Rig to the survivors and stays off.
        _rig.MarkSurvivesSceneLoads();
        model.Refresh();
        Assert.Equal("First | .Light | Survivors | .Rig (off) | ..Camera (off) | ..Pointer (off) | ...Later (off)", Outline(model.Tree));
    }

    [Fact]
    public void A_destroyed_object_leaves_the_tree_and_the_selection_at_once_before_the_frame_tears_it_down()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);
        model.Refresh();

        // Destroy comes without a step after it, so the engine has not yet torn the object down;
        // the model must drop it all the same. Rig, at row 1, goes from two children to one.
        _ray.Destroy();
        model.Refresh();

        Assert.Equal(-1, model.Tree.IndexOf(_ray));
        Assert.Equal("First | .Rig | ..Camera | .Light | Survivors", Outline(model.Tree));
        Assert.Equal(1, model.Tree.Rows[1].ChildCount);
        Assert.Null(model.Selected);
        Assert.Empty(model.Details.Components);

        // The teardown in this step removes only what the model has already dropped, so there is
        // nothing new to show.
        _engine.Step();
        Assert.False(model.Refresh());
    }

    [Fact]
    public void A_scene_load_rebuilds_the_tree_and_drops_a_selection_of_the_old_scene()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);
        model.Refresh();

        _engine.Scenes.Load("Second");
        // The load asked for above is carried out by this step, so Refresh has to come after it.
        _engine.Step();
        model.Refresh();

        Assert.Equal("Second | .Only | Survivors", Outline(model.Tree));
        Assert.Null(model.Selected);
    }

    [Fact]
    public void Values_are_read_live_and_a_changed_one_is_marked_for_a_moment()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);
        var counter = model.Details.Of(_counter)!;
        var count = counter.Member(nameof(Counter.Count))!;
        var label = counter.Member(nameof(Counter.label))!;
        Assert.Equal("0", count.Text);
        Assert.Equal("\"steady\"", label.Text);
        Assert.False(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));

        // One step is one Update, so Count goes from 0 to 1 and is marked, while the label, which
        // did not change, is not.
        _engine.Step();
        Assert.True(model.Refresh());
        Assert.Equal("1", count.Text);
        Assert.True(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));
        Assert.False(ObjectDetails.IsMarked(label, _engine.Clock.TimeAsDouble));

        // Counting stops so that no new change renews the mark. At 1/60 s a frame, the mark is
        // still there after 30 frames (0.5 s) and gone after 70 (about 1.17 s).
        _counter.Counting = false;
        _engine.Run(30);
        model.Refresh();
        Assert.True(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));
        _engine.Run(40);
        // The mark's end is a change of what is shown, so a cached view draws again.
        Assert.True(model.Refresh());
        Assert.False(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));
        Assert.False(model.Refresh());
    }

    [Fact]
    public void A_refresh_without_values_reads_no_member_but_still_lets_what_went_leave_and_marks_end()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);
        var counter = model.Details.Of(_counter)!;
        var count = counter.Member(nameof(Counter.Count))!;
        _engine.Step();
        model.Refresh();
        Assert.True(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));

        // Counting goes on for these 70 frames, so Count is 71 by now. The text must still be "1",
        // since this refresh reads no values, yet the component's switch and the end of the mark
        // are followed.
        _engine.Run(70);
        _counter.Enabled = false;
        Assert.True(model.Refresh(values: false));
        Assert.Equal("1", count.Text);
        Assert.False(counter.Enabled);
        Assert.False(ObjectDetails.IsMarked(count, _engine.Clock.TimeAsDouble));

        _counter.Destroy();
        Assert.True(model.Refresh(values: false));
        Assert.Null(model.Details.Of(_counter));

        _ray.Destroy();
        Assert.True(model.Refresh(values: false));
        Assert.Null(model.Selected);
        Assert.Equal(-1, model.Tree.IndexOf(_ray));
    }

    [Fact]
    public void The_refresh_of_every_frame_between_value_reads_allocates_nothing()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);
        model.Refresh();
        // Each kind of refresh runs once before the count starts, so the one-time cost of a first
        // call is not measured.
        model.Refresh(values: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            model.Refresh(values: false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, model.Details.Components.Count);
    }

    [Fact]
    public void Values_read_again_unchanged_allocate_nothing()
    {
        var model = new InspectorModel(_engine);
        // Rig has only a Transform. Ray would not do here: its Counter has a getter that throws on
        // each read, and an exception allocates.
        model.Select(_rig);
        model.Refresh();
        model.Refresh();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            model.Refresh();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes mean something only if there were members to
        // read.
        Assert.True(model.Details.Components[0].Members.Count > 10);
    }

    [Fact]
    public void A_value_equal_to_the_one_before_a_failed_read_shows_again()
    {
        var moody = _rig.AddComponent<Moody>();
        var model = new InspectorModel(_engine);
        model.Select(_rig);
        var value = model.Details.Of(moody)!.Member(nameof(Moody.Value))!;
        Assert.Equal("5", value.Text);

        moody.Throws = true;
        Assert.True(model.Refresh());
        Assert.Equal("(InvalidOperationException: not now)", value.Text);

        // The value is 5 again, as it was before the failure. A model that compared only with the
        // last good value would see no change and leave the error text standing.
        moody.Throws = false;
        Assert.True(model.Refresh());
        Assert.Equal("5", value.Text);
        Assert.Equal(5, value.Value);
    }

    [Fact]
    public void Components_show_their_switch_and_public_state_and_a_getter_that_throws_shows_what_it_threw()
    {
        var model = new InspectorModel(_engine);
        model.Select(_ray);

        var details = model.Details;
        Assert.Equal(["Transform", "Counter"], details.Components.Select(c => c.TypeName));
        Assert.False(details.Components[0].CanSwitch);
        var counter = details.Of(_counter)!;
        Assert.True(counter.Enabled);
        // Settings first, each once; then public fields and properties, base types first; events and private fields are not state a person reads.
        Assert.Equal(["speed", "_mode", "BaseValue", "label", "Counting", "Count", "Target", "Broken"], counter.Members.Select(m => m.Name));
        // The private field _mode is listed because its attribute makes it a setting; _hidden,
        // without one, is not.
        Assert.Equal([MemberKind.Setting, MemberKind.Setting], counter.Members.Take(2).Select(m => m.Kind));
        Assert.Equal(MemberKind.State, counter.Member("label")!.Kind);
        Assert.Equal("none", counter.Member("Target")!.Text);
        Assert.Equal("(InvalidOperationException: not today)", counter.Member("Broken")!.Text);

        _counter.Target = _rig;
        _counter.Enabled = false;
        Assert.True(model.Refresh());
        Assert.Equal("Rig", counter.Member("Target")!.Text);
        Assert.False(counter.Enabled);

        var second = _ray.AddComponent<Counter>();
        model.Refresh();
        Assert.Equal(["Transform", "Counter", "Counter"], details.Components.Select(c => c.TypeName));
        // A component added later must not replace the details of those already shown, or a view
        // that holds them would go stale.
        Assert.Same(counter, details.Components[1]);

        _counter.Destroy();
        Assert.True(model.Refresh());
        Assert.Equal([second], details.Components.Skip(1).Select(c => c.Component));
    }

    [Fact]
    public void Looking_at_a_renderer_makes_it_no_material_of_its_own()
    {
        var shared = new Material(Shader.Lit);
        var renderer = _rig.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BuiltInMeshes.Cube();
            r.SharedMaterial = shared;
        });
        var model = new InspectorModel(_engine);
        model.Select(_rig);
        model.Refresh();

        // Material is kept out of the members, so its getter is never called by looking; the
        // renderer still has the very material it was given.
        Assert.Null(model.Details.Of(renderer)!.Member(nameof(MeshRenderer.Material)));
        Assert.Same(shared, renderer.SharedMaterial);
    }

    /// <summary>
    /// A component whose one getter fails on demand, to take a value from good to failed and back.
    /// </summary>
    public sealed class Moody : Component
    {
        public bool Throws { get; set; }

        public int Value => Throws ? throw new InvalidOperationException("not now") : 5;
    }

    /// <summary>
    /// Gives Counter an inherited public field, so that the order of base types before derived ones
    /// can be checked.
    /// </summary>
    public abstract class CountingBase : Component
    {
        public int BaseValue = 7;
    }

    /// <summary>
    /// Holds one member of each kind the model has to tell apart: public and private settings,
    /// plain fields, properties, events, and a getter that throws. A test compares the whole list
    /// of names in order, so a public member or setting that is added, renamed or moved here
    /// changes what it expects.
    /// </summary>
    public sealed class Counter : CountingBase
    {
        [SceneSetting]
        public float speed = 2f;

        public string label = "steady";

        public bool Counting = true;

        [SceneSetting]
        private string _mode = "slow";

        internal string Mode => _mode;

        private int _hidden;

        public event Action? Counted;

        /// <summary>
        /// Public, but expected to be absent from the listed members, as is the C# event above.
        /// </summary>
        public EngineEvent Happened { get; } = new();

        public int Count { get; private set; }

        public SceneObject? Target { get; set; }

        public int Broken => throw new InvalidOperationException("not today");

        /// <summary>
        /// Runs once a frame while the component is enabled, so Count equals the frames stepped
        /// until a test clears Counting.
        /// </summary>
        protected override void Update()
        {
            if (Counting)
            {
                Count++;
                _hidden++;
                Counted?.Invoke();
            }
        }
    }
}
