/*
 * Toggles small object trees and compares the callbacks that result, mostly through a journal
 * shared by the recorders. Several tests hook a callback that adds or destroys something while
 * SetActive is still walking the tree, then check who was visited, how often and in what order.
 * The allocation test uses a silent counter instead, since writing to a journal would itself
 * allocate.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>
/// Switching objects on and off walks their components and children while the callbacks may change
/// both: the walk covers what was there when it began, and it allocates nothing once warmed up.
/// </summary>
public class SetActiveTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    private LifeCycleRecorder Add(string name, SceneObject? parent = null, Action<LifeCycleRecorder>? configure = null) =>
        LifeCycleRecorder.AddTo(_engine, _journal, name, parent, configure);

    private sealed class Counter : Component
    {
        public int Enables;
        public int Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Toggling_an_object_with_children_allocates_nothing_in_steady_state()
    {
        var root = new SceneObject(_engine, "Blinking HUD");
        var counter = root.AddComponent<Counter>();
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject(_engine, $"Part {i}", root);
            child.AddComponent<Counter>();
            new SceneObject(_engine, $"Part {i} Detail", child).AddComponent<Counter>();
        }

        // These warm-up rounds let buffers grow before measuring. They alternate off and on and
        // finish with the tree active, so the measured loop begins with a real change.
        for (int i = 0; i < 4; i++)
        {
            root.SetActive(i % 2 == 1);
        }

        // This counter covers the current thread alone, so allocations by tests running in
        // parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Enables are 1 on adding, 2 from the warm-up and 100 from the loop. Disables lack the
        // first one, hence 102.
        Assert.Equal(103, counter.Enables);
        Assert.Equal(102, counter.Disables);
    }

    [Fact]
    public void A_child_added_while_switching_off_stays_off_until_its_parent_comes_back_on()
    {
        // Late joins an object that is already switching off, so it gets no Awake yet. That comes
        // when the parent is switched on again, after C, which is the earlier child.
        var parent = Add("P", configure: r => r.WhenDisabled = self => Add("Late", self.SceneObject));
        Add("C", parent.SceneObject);
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        _journal.Add("--");
        parent.WhenDisabled = null;
        parent.SceneObject.SetActive(true);

        Assert.Equal(["P.OnDisable", "C.OnDisable", "--", "P.OnEnable", "C.OnEnable", "Late.Awake", "Late.OnEnable"], _journal);
    }

    [Fact]
    public void A_component_added_while_switching_on_is_enabled_once()
    {
        var parent = Add("P");
        parent.SceneObject.SetActive(false);
        parent.WhenEnabled = self =>
        {
            // Clearing the hook first means that a further enabling of this recorder would not add
            // another component.
            self.WhenEnabled = null;
            self.SceneObject.AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);
        };
        _journal.Clear();

        parent.SceneObject.SetActive(true);

        // Both recorders report under the object's name. The second P.OnEnable belongs to the
        // added one, enabled while it was being added; a walk that also reached it would leave a
        // third.
        Assert.Equal(["P.OnEnable", "P.Awake", "P.OnEnable"], _journal);
    }

    [Fact]
    public void A_sibling_destroyed_while_switching_off_is_still_switched_off_and_torn_down_at_the_end_of_the_frame()
    {
        var parent = Add("P");
        // Declared ahead because First's callback captures it; it is assigned before SetActive
        // runs that callback.
        LifeCycleRecorder? second = null;
        Add("First", parent.SceneObject, r => r.WhenDisabled = _ => second!.SceneObject.Destroy());
        second = Add("Second", parent.SceneObject);
        Add("Third", parent.SceneObject);
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        _journal.Add("--");
        _engine.Step();

        // Second.OnDisable appears once, between First and Third, although Second was destroyed
        // before the walk got to it. OnDestroy follows only after the marker, during the step.
        Assert.Equal(["P.OnDisable", "First.OnDisable", "Second.OnDisable", "Third.OnDisable", "--", "Second.OnDestroy"], _journal);
    }
}
