/*
 * Pins down when routines resume, what ends them and what the clock shows them. Most tests start a
 * scripted routine on a host component, drive the engine by hand with Step or Run, and compare a
 * journal that the script and the host's Update both write to. Because both share one list, its
 * order shows where in the frame a routine resumed relative to the per-frame updates. Tests that
 * care only about the routine filter the list down to its "step" lines.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

[Collection(ProcessWide.Name)]
public class RoutineTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so engine, frame count and
    /// journal start fresh and nothing carries over between cases.
    /// </summary>
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    private sealed class Host : Component
    {
        public List<string> Journal = [];

        protected override void Update() => Journal.Add($"update {Clock.FrameCount}");
    }

    /// <summary>
    /// Stands in for an operation whose end the test decides: the routine that yields it stays
    /// suspended until Finished is set by hand.
    /// </summary>
    private sealed class Done : Waitable
    {
        public bool Finished;

        public override bool IsDone => Finished;
    }

    private Host NewHost() => new SceneObject(_engine, "Host").AddComponent<Host>(h => h.Journal = _journal);

    /// <summary>
    /// Writes one line on starting and one after each wait, numbered by the waits passed and
    /// stamped with the frame. With n waits a full run leaves steps 0 to n, so a missing number
    /// tells which wait was not resumed.
    /// </summary>
    private IEnumerator<Wait?> Script(params Wait?[] waits)
    {
        _journal.Add($"step 0 @{_engine.Clock.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add($"step {i + 1} @{_engine.Clock.FrameCount} {_engine.CurrentPhase}");
        }
    }

    [Fact]
    public void Start_runs_at_once_up_to_the_first_wait()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Script(Wait.NextFrame));
        Assert.Equal(["step 0 @0"], _journal);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void Next_frame_resumes_after_the_per_frame_steps_and_end_of_frame_after_rendering()
    {
        var host = NewHost();
        _engine.Step();
        _journal.Clear();
        // Starting after frame 1, the null wait ends in frame 2 after Update, and the first
        // EndOfFrame wait ends later in that same frame. The second one is yielded during the
        // end-of-frame phase, so it has to wait for frame 3. NextFrame, yielded there, resumes in
        // frame 4, in the same phase as null did.
        host.StartRoutine(Script(null, Wait.EndOfFrame, Wait.EndOfFrame, Wait.NextFrame));
        _engine.Run(3);

        Assert.Equal(
            ["step 0 @1", "update 2", "step 1 @2 Update", "step 2 @2 EndOfFrame",
             "update 3", "step 3 @3 EndOfFrame", "update 4", "step 4 @4 Update"],
            _journal);
    }

    [Theory]
    [InlineData(1.0f, 61)]   // frame 61 is the first at or past t = 1 s (frame 1 is t = 0)
    [InlineData(0.5f, 31)]
    [InlineData(0f, 2)]      // a zero wait still yields until the next frame
    [InlineData(0.001f, 2)]
    public void Wait_seconds_resumes_in_the_first_frame_whose_time_has_reached_it(float seconds, int frame)
    {
        var host = NewHost();
        // Frame 1 is stepped first so that the routine starts at t = 0 with the frame count at 1.
        // Frame n then has the time (n - 1) / 60, which gives 0.5 s at frame 31.
        _engine.Step();
        _journal.Clear();
        host.StartRoutine(Script(new WaitSeconds(seconds)));
        _engine.Run(100);
        Assert.Contains($"step 1 @{frame} Update", _journal);
    }

    [Fact]
    public void A_reused_wait_object_schedules_each_yield_from_its_own_time()
    {
        var host = NewHost();
        var second = new WaitSeconds(1f);
        // The same object is yielded three times, so its due time has to be taken at each yield.
        // Resuming at t = 1 s makes the next one due at 2 s (frame 121), then at 3 s (frame 181).
        host.StartRoutine(Script(second, second, second));
        _engine.Run(200);
        Assert.Equal(["step 0 @0", "step 1 @61 Update", "step 2 @121 Update", "step 3 @181 Update"], _journal.Where(s => s.StartsWith("step")));
    }

    [Fact]
    public void Waiting_for_an_operation_goes_on_in_the_frame_after_it_is_done()
    {
        var host = NewHost();
        var op = new Done();
        host.StartRoutine(Script(op));
        _engine.Run(3);
        // Three frames pass with the operation unfinished and the routine does not move; the flag
        // is set between frames, so frame 4 is the first that can see it.
        op.Finished = true;
        _engine.Run(1);
        Assert.Equal(["step 0 @0", "step 1 @4 Update"], _journal.Where(s => s.StartsWith("step")));
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var host = NewHost();
        var a = host.StartRoutine(Script(null, null));
        var b = host.StartRoutine(Script(null, null));
        // Both routines have written step 0 by now. Stopping a before the frame leaves b alone to
        // write step 1, which is why a single such line is expected.
        host.StopRoutine(a);
        _engine.Step();
        Assert.False(a.IsRunning);
        Assert.Single(_journal, s => s.StartsWith("step 1"));

        host.StopAllRoutines();
        _engine.Step();
        Assert.False(b.IsRunning);
        Assert.Single(_journal, s => s.StartsWith("step 1"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_end_when_their_component_stops(string how)
    {
        var host = NewHost();
        // Three waits match the three frames run below, so a routine that outlived its host would
        // add steps 1 to 3 to the journal.
        var routine = host.StartRoutine(Script(null, null, null));
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            default: host.SceneObject.Destroy(); break;
        }

        _engine.Run(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(["step 0 @0"], _journal.Where(s => s.StartsWith("step")));
    }

    [Fact]
    // The waiting routine goes on in the same pass in which the awaited one ends.
    public void A_routine_can_wait_for_another()
    {
        var host = NewHost();
        var inner = host.StartRoutine(Script(null, null));
        // Inner uses up its waits in frames 1 and 2. Outer writes its line in frame 2 as well,
        // after inner's last step, so no extra frame is lost between the two.
        host.StartRoutine(Outer(inner));
        _engine.Run(4);
        Assert.Equal(["step 0 @0", "step 1 @1 Update", "step 2 @2 Update", "outer @2"],
            _journal.Where(s => !s.StartsWith("update")));
    }

    private IEnumerator<Wait?> Outer(Routine inner)
    {
        yield return inner;
        _journal.Add($"outer @{_engine.Clock.FrameCount}");
    }

    [Fact]
    public void An_error_inside_a_routine_ends_it_and_is_logged()
    {
        using var log = LogCapture.Start();
        var host = NewHost();
        var routine = host.StartRoutine(Failing());
        _engine.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(["ArgumentException: bad step"], log.MessagesAt(LogLevel.Error));
    }

    private static IEnumerator<Wait?> Failing()
    {
        // Yielding first moves the throw out of StartRoutine and into the engine's step, where the
        // error has to be caught and logged instead of reaching the test.
        yield return null;
        throw new ArgumentException("bad step");
    }

    [Fact]
    public void Starting_a_routine_on_a_disabled_component_is_refused()
    {
        var host = NewHost();
        host.Enabled = false;
        // The empty script would write step 0 if it were advanced, but the call throws and hands
        // back no routine.
        var error = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Script()));
        Assert.Contains("not active and enabled", error.Message);
    }

    [Fact]
    public void Clock_holds_one_value_per_frame_on_the_fixed_step()
    {
        var times = new List<float>();
        var host = NewHost();
        host.StartRoutine(Sample(times));
        _engine.Run(3);
        // Each frame is sampled twice, after the updates and at its end, and both readings must
        // agree. Three frames give the pairs 0, 1/60 and 2/60, since the first frame is at time
        // zero.
        Assert.Equal([0f, 0f, 1f / 60f, 1f / 60f, 2f / 60f, 2f / 60f], times);
        Assert.Equal(3, _engine.Clock.FrameCount);
    }

    private IEnumerator<Wait?> Sample(List<float> times)
    {
        // The endless loop is fine here because each pass suspends twice; the routine simply stays
        // waiting when the test stops stepping.
        while (true)
        {
            yield return null;
            times.Add(_engine.Clock.Time);
            yield return Wait.EndOfFrame;
            times.Add(_engine.Clock.Time);
        }
    }
}
