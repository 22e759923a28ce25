using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Demo;

/// <summary>
/// Two small scenes that exercise the engine on its own: objects, a routine, a survivor and a scene load,
/// each with the demo phone screen.
/// Useful to check the host when the app's scenes are not wanted.
/// </summary>
internal static class CoreDemoScenes
{
    public const string First = "Core Demo";
    public const string Second = "Core Demo Loaded";

    public static void Register(SceneList scenes)
    {
        scenes.Register(First, scene =>
        {
            var keeper = new SceneObject(scene.Engine, "Demo Keeper");
            keeper.AddComponent<DemoSceneHopper>(h => h.nextScene = Second);
            keeper.MarkSurvivesSceneLoads();
            var spinner = new SceneObject(scene.Engine, "Demo Spinner");
            spinner.AddComponent<DemoSpinner>();
            PhoneDemoCanvas.Build(spinner.Engine);
        });
        scenes.Register(Second, scene =>
        {
            var spinner = new SceneObject(scene.Engine, "Demo Spinner");
            spinner.AddComponent<DemoSpinner>();
            PhoneDemoCanvas.Build(spinner.Engine);
        });
    }

    /// <summary>Logs once a second and loads the next scene after two seconds.</summary>
    public sealed class DemoSceneHopper : Component
    {
        public string nextScene = Second;

        private static readonly WaitSeconds OneSecond = new(1f);

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator<Wait?> Tick()
        {
            for (int second = 0; ; second++)
            {
                Log.Info($"Core demo: {second} s in '{Engine.Scenes.ActiveScene?.Name}'");
                if (second == 2)
                {
                    Engine.Scenes.Load(nextScene);
                }

                yield return OneSecond;
            }
        }
    }

    /// <summary>Turns its object a little every frame.</summary>
    public sealed class DemoSpinner : Component
    {
        protected override void Update() => Transform.RotateSelf(0f, 90f * Clock.DeltaTime, 0f);
    }
}
