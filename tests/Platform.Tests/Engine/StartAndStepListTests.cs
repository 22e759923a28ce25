/*
 * Checks when a component gets its Start and in what order Start and Update run, after it has been
 * enabled early, late, repeatedly or from another component's Start. Recorders are created in a
 * known order, their Enabled flags are changed, and the journal is compared after one or more
 * steps. The last test counts steps instead, to show which Update methods the engine reaches.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>The start-up list and the per-frame step list keep the order and timing of a scan over every component.</summary>
[Collection(ProcessWide.Name)]
public class StartAndStepListTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    private LifeCycleRecorder Add(string name, bool enabled = true, Action<LifeCycleRecorder>? configure = null) =>
        LifeCycleRecorder.AddTo(_engine, _journal, name, configure: r =>
        {
            // Enabled is set inside the configure callback, before the component comes to life, so
            // one created with false gets no OnEnable until a test switches it on.
            r.Enabled = enabled;
            configure?.Invoke(r);
        });

    [Fact]
    public void A_component_enabled_during_the_start_pass_starts_in_it_when_it_comes_later_in_creation_order_else_next_frame()
    {
        var before = Add("Before", enabled: false);
        LifeCycleRecorder? after = null;
        // Creation order is Before, Starter, After. When Starter's Start enables both others, the
        // pass is already beyond Before but has yet to reach After. After therefore starts and
        // updates in frame 1, while Before gets its OnEnable at once and its Start and first
        // Update in frame 2.
        Add("Starter", configure: r => r.OnStart = _ =>
        {
            before.Enabled = true;
            after!.Enabled = true;
        });
        after = Add("After", enabled: false);
        _journal.Clear();

        _engine.Step();
        _journal.Add("-- frame 2");
        _engine.Step();

        Assert.Equal(
            ["Starter.Start", "Before.OnEnable", "After.OnEnable", "After.Start", "Starter.Update", "After.Update",
             "-- frame 2", "Before.Start", "Before.Update", "Starter.Update", "After.Update"],
            _journal);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_when_switched_on_again()
    {
        var late = Add("Late");
        // The component ends this sequence switched off, so the step must not start it, although
        // it was enabled twice on the way.
        late.Enabled = false;
        late.Enabled = true;
        late.Enabled = false;
        _engine.Step();
        Assert.DoesNotContain("Late.Start", _journal);

        // It is enabled twice more before the next frame, and still only one Start may follow. The
        // two steps then give two updates, so the first Update comes in the same frame as Start.
        late.Enabled = true;
        late.Enabled = false;
        late.Enabled = true;
        _engine.Step();
        _engine.Step();
        Assert.Single(_journal, "Late.Start");
        Assert.Equal(2, _journal.Count(e => e == "Late.Update"));
    }

    [Fact]
    public void Components_started_in_a_frame_follow_creation_order_whatever_order_they_were_enabled_in()
    {
        var first = Add("First", enabled: false);
        var second = Add("Second", enabled: false);
        // Enabling in reverse tells the two orders apart: a list kept in enabling order would
        // start Second first.
        second.Enabled = true;
        first.Enabled = true;
        _journal.Clear();
        _engine.Step();
        Assert.Equal(["First.Start", "Second.Start", "First.Update", "Second.Update"], _journal);
    }

    [Fact]
    public void The_per_frame_step_reaches_inherited_overrides_but_not_a_method_that_hides_it()
    {
        var inherited = new SceneObject(_engine, "Inherited").AddComponent<InheritsStep>();
        var hiding = new SceneObject(_engine, "Hiding").AddComponent<HidesStep>();
        _engine.Run(3);
        Assert.Equal(3, inherited.Steps);
        Assert.Equal(0, hiding.Steps);
    }

    /// <summary>
    /// Overrides Update one level above InheritsStep, which adds nothing of its own; the engine
    /// therefore has to notice overrides in base classes too.
    /// </summary>
    private class CountsSteps : Component
    {
        public int Steps { get; private set; }

        protected override void Update() => Steps++;
    }

    private sealed class InheritsStep : CountsSteps
    {
    }

    private sealed class HidesStep : Component
    {
        public int Steps { get; private set; }

        // Not an override: the engine never calls it, as virtual dispatch never would.
        private new void Update() => Steps++;
    }
}
