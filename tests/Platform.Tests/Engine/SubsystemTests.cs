/*
 * Covers how subsystems join the engine, run once a frame in their phase, leave and shut down.
 * Join wraps a name, phase and order in a Probe, which writes its name to the journal when run and
 * then calls an optional hook. Tests use the hook to add, remove or throw in the middle of a
 * frame. The journal after each step then shows who ran and in what order.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

[Collection(ProcessWide.Name)]
public class SubsystemTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    /// <summary>
    /// The defaults put a probe in the Input phase with order 0, so probes joined without further
    /// arguments are ties and run in joining order.
    /// </summary>
    private Probe Join(string name, FramePhase phase = FramePhase.Input, int order = 0)
    {
        var probe = new Probe(name, phase, order, _journal);
        _engine.AddSubsystem(probe);
        return probe;
    }

    [Fact]
    public void Within_a_phase_the_declared_order_counts_not_the_order_of_joining_and_ties_keep_joining_order()
    {
        Join("late", order: 20);
        Join("tie-1", order: 10);
        Join("early", order: -5);
        Join("tie-2", order: 10);
        // An order of -100 is the lowest here, yet render runs last: order sorts only within a
        // phase, and Render comes after Input.
        Join("render", FramePhase.Render, order: -100);

        _engine.Step();

        Assert.Equal(["early", "tie-1", "tie-2", "late", "render"], _journal);
    }

    [Fact]
    public void One_that_leaves_during_its_phase_does_not_make_the_next_skip_and_is_gone_from_the_next_frame()
    {
        var first = Join("first");
        // The hook removes the probe from the list the engine is running through at that moment.
        // Second must still run in that frame, and the second frame holds second alone.
        first.OnRun = () => _engine.RemoveSubsystem(first);
        Join("second");

        _engine.Step();
        _engine.Step();

        Assert.Equal(["first", "second", "second"], _journal);
    }

    [Fact]
    public void One_that_joins_during_a_frame_runs_from_the_next_frame_even_at_a_later_phase()
    {
        var joiner = Join("joiner");
        joiner.OnRun = () =>
        {
            // The hook is cleared on its first run, otherwise the second frame would join another
            // render probe.
            joiner.OnRun = null;
            // Render comes later in this same frame, but the newcomer is left out until the next
            // one.
            Join("render", FramePhase.Render);
        };

        _engine.Step();
        Assert.Equal(["joiner"], _journal);
        _engine.Step();
        Assert.Equal(["joiner", "joiner", "render"], _journal);
    }

    [Fact]
    public void Shutdown_tears_them_down_the_last_of_the_frame_first_after_the_objects()
    {
        Join("input");
        Join("ui", FramePhase.UiEvents);
        Join("render", FramePhase.Render);
        // Joined last but run second because of its phase. Its place in the shutdown list shows
        // that teardown reverses the running order (input, input-late, ui, render) and not the
        // joining order.
        Join("input-late", order: 5);
        new SceneObject(_engine, "Object").AddComponent<LifeCycleRecorder>(r => r.Journal = _journal);
        _engine.Step();
        _journal.Clear();

        _engine.Shutdown();

        Assert.Equal(
            ["Object.OnDisable", "Object.OnDestroy", "render.Shutdown", "ui.Shutdown", "input-late.Shutdown", "input.Shutdown"],
            _journal);
    }

    [Theory]
    [InlineData(FramePhase.BetweenFrames)]
    [InlineData(FramePhase.Update)]
    [InlineData(FramePhase.EndOfFrame)]
    [InlineData(FramePhase.Cleanup)]
    public void Only_the_subsystem_phases_take_subsystems(FramePhase phase)
    {
        // Join builds the probe and adds it, so the exception comes from AddSubsystem, and its
        // message must name the refused phase.
        var error = Assert.Throws<ArgumentException>(() => Join("x", phase));
        Assert.Contains(phase.ToString(), error.Message);
    }

    [Fact]
    public void Joining_twice_is_refused()
    {
        var probe = Join("once");
        Assert.Throws<InvalidOperationException>(() => _engine.AddSubsystem(probe));
    }

    [Fact]
    public void One_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var log = LogCapture.Start();
        Join("broken").OnRun = () => throw new InvalidOperationException("boom");
        Join("next");

        _engine.Step();

        // "broken" is in the journal because a probe writes its name before calling the hook that
        // throws; "next" shows that the rest of the phase still ran.
        Assert.Equal(["broken", "next"], _journal);
        Assert.Contains(log.Messages, m => m.Contains("boom"));
    }

    private sealed class Probe(string name, FramePhase phase, int order, List<string> journal) : IEngineSubsystem
    {
        public Action? OnRun { get; set; }

        public FramePhase Phase => phase;

        public int Order => order;

        public void RunFrame()
        {
            journal.Add(name);
            OnRun?.Invoke();
        }

        public void Shutdown() => journal.Add($"{name}.Shutdown");
    }
}
