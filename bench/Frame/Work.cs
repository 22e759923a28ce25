using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Bench;

/// <summary>What each object of a benchmark scene does in every frame.</summary>
public enum Work
{
    Step,
    Routine,
    StepAndRoutine,
}

/// <summary>A scene of objects that all do one kind of <see cref="Work"/>, loaded on a fixed clock.</summary>
internal static class WorkScene
{
    public static Engine Load(Work work, int objects)
    {
        var engine = new Engine(FrameClock.Fixed());
        engine.Scenes.Register("Bench", _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                var sceneObject = new SceneObject(engine, "Object");
                switch (work)
                {
                    case Work.Step:
                        sceneObject.AddComponent<StepComponent>();
                        break;
                    case Work.Routine:
                        sceneObject.AddComponent<RoutineComponent>();
                        break;
                    default:
                        sceneObject.AddComponent<StepAndRoutineComponent>();
                        break;
                }
            }
        });
        engine.Scenes.LoadNow("Bench");
        // The load takes effect after a frame, and the routines start in the one after.
        engine.Run(2);
        return engine;
    }

    private sealed class StepComponent : Component
    {
        private int _updates;

        protected override void Update() => _updates++;
    }

    private sealed class RoutineComponent : Component
    {
        private int _routineSteps;

        protected override void Start() => StartRoutine(EveryFrame());

        private IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                _routineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class StepAndRoutineComponent : Component
    {
        private int _updates;
        private int _routineSteps;

        protected override void Start() => StartRoutine(EveryFrame());

        protected override void Update() => _updates++;

        private IEnumerator<Wait?> EveryFrame()
        {
            while (true)
            {
                _routineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
