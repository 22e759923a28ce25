/*
 * Puts one event of every kind into a single frame and compares the shared journal with the full
 * expected list. Frame 1 only prepares: it starts Old and its routine, and the journal is cleared
 * afterwards. In frame 2 the input recorder adds a component, and Old's update destroys an object
 * and asks for another scene, so creation, start, update and teardown all fall into that frame.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>
/// One frame, journaled step by step: moving any step of the frame, or running a phase's subsystems
/// at another point, changes the journal.
/// </summary>
public class FrameOrderTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly List<string> _journal = [];

    [Fact]
    public void A_frame_runs_every_step_in_its_fixed_order()
    {
        _engine.Scenes.Register("A", _ => Add("Old", configure: r =>
        {
            r.OnStart = self => self.StartRoutine(Routine());
            r.OnUpdate = _ =>
            {
                if (_engine.Clock.FrameCount == 2)
                {
                    // Old updates before Doomed, so Doomed gets no update in frame 2 although its
                    // teardown comes only at the end.
                    _doomed!.SceneObject.Destroy();
                    _engine.Scenes.Load("B");
                }
            };
        }));
        _engine.Scenes.Register("B", _ =>
        {
            _journal.Add("B built");
            Add("Fresh");
        });
        _engine.Scenes.LoadNow("A");
        _doomed = Add("Doomed");
        // Without this the load of B would take Doomed down with the old scene, and the separate,
        // later step for destroyed objects would not show.
        _doomed.SceneObject.MarkSurvivesSceneLoads();
        // Added in the reverse of the order in which they run, so the journal proves that the
        // phase decides and not the order of adding.
        foreach (var phase in new[] { FramePhase.Render, FramePhase.Interaction, FramePhase.UiEvents, FramePhase.Input })
        {
            _engine.AddSubsystem(new PhaseRecorder(phase, this));
        }

        _engine.Step();
        _journal.Clear();

        // Posted after frame 1; the 2 in "posted 2" shows that it waited for the next frame.
        _engine.MainThread.Post(() => Note("posted"));
        _engine.Step();

        Assert.Equal(
            [
                "input 2", "New.Awake", "New.OnEnable",
                "ui 2",
                "posted 2",
                "New.Start",
                "Old.Update", "New.Update",
                "routine 2",
                "interaction 2",
                "render 2",
                "end of frame 2",
                "Old.OnDisable", "Old.OnDestroy", "New.OnDisable", "New.OnDestroy", "B built", "Fresh.Awake", "Fresh.OnEnable",
                "Doomed.OnDisable", "Doomed.OnDestroy",
            ],
            _journal);
        Assert.Equal(FramePhase.BetweenFrames, _engine.CurrentPhase);
    }

    private LifeCycleRecorder? _doomed;

    private LifeCycleRecorder Add(string name, Action<LifeCycleRecorder>? configure = null) =>
        LifeCycleRecorder.AddTo(_engine, _journal, name, configure: configure);

    private void Note(string step) => _journal.Add($"{step} {_engine.Clock.FrameCount}");

    /// <summary>
    /// Started in frame 1, it writes nothing until it resumes in frame 2, first after the updates
    /// and then after rendering.
    /// </summary>
    private IEnumerator<Wait?> Routine()
    {
        yield return Wait.NextFrame;
        Note("routine");
        yield return Wait.EndOfFrame;
        Note("end of frame");
    }

    private sealed class PhaseRecorder(FramePhase phase, FrameOrderTests test) : IEngineSubsystem
    {
        public FramePhase Phase => phase;

        public int Order => 0;

        public void RunFrame()
        {
            // Checked before the note, so a wrong phase also leaves its line out of the journal.
            Assert.Equal(phase, test._engine.CurrentPhase);
            test.Note(phase switch
            {
                FramePhase.Input => "input",
                FramePhase.UiEvents => "ui",
                FramePhase.Interaction => "interaction",
                _ => "render",
            });
            if (phase == FramePhase.Input && test._engine.Clock.FrameCount == 2)
            {
                // Added during input, New wakes at once and still gets its start and first update
                // in the same frame.
                test.Add("New");
            }
        }
    }
}
