using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Sensors;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Puts the app together on an engine: its subsystems and scenes, the same for window and headless runs.
/// The one place that builds the engine's subsystem list; each subsystem's place in its phase is its
/// <see cref="SubsystemOrder"/>, so the frame's order does not depend on what the first scene touches.
/// </summary>
internal static class AppHost
{
    private static readonly Lazy<SceneSettingCatalog> Catalog = new(SurveyScenes);

    /// <summary>Every scene setting of the app's scenes and the demos, with the values the scenes give them; surveyed once per process.</summary>
    public static SceneSettingCatalog SettingsCatalog => Catalog.Value;

    /// <param name="settings">Values every scene takes in place of its own when it is built (<c>--set</c>).</param>
    public static Engine CreateEngine(FrameClock clock, IReadOnlyList<SettingOverride>? settings = null)
    {
        var engine = new Engine(clock);
        InputQueue.For(engine);
        DesktopGlasses.Install(engine);
        UiSystem.For(engine);
        Web.PagePointer.Install(engine);
        // Made now, as the UI and XR are, so that a rate queued before the app reads the gyroscope still applies.
        Gyroscope.Of(engine);
        RegisterScenes(engine.Scenes);
        engine.Scenes.Loading += scene => Log.Info($"Loading scene \"{scene.Name}\" (build index {scene.BuildIndex})");
        if (settings is { Count: > 0 })
        {
            SceneSettings.Of(engine).Hold(settings);
        }

        return engine;
    }

    /// <summary>The scene list of a run.</summary>
    public static void RegisterScenes(SceneList scenes)
    {
        // The app's scenes come first, so a run starts in "Start Scene"; the demos stay reachable by name.
        AppScenes.Register(scenes);
        RenderDemoScene.Register(scenes);
        CoreDemoScenes.Register(scenes);
    }

    /// <summary>The window's renderer joins the frame at the render phase; the engine's shutdown disposes it.</summary>
    public static SceneRenderer AddRenderer(Engine engine, IReadOnlyList<IWorldLayer> worldLayers)
    {
        var renderer = new SceneRenderer(engine, worldLayers);
        engine.AddSubsystem(renderer);
        return renderer;
    }

    /// <summary>
    /// Loads the named scene, or the first of the list; false when it cannot. A name not in the list is the user's
    /// mistake, not the app's: it goes to standard error with the names to choose from, and the app's log stays the app's.
    /// </summary>
    public static bool LoadFirstScene(Engine engine, string? sceneName)
    {
        if (engine.Scenes.Count == 0)
        {
            Log.Error("The scene list is empty: there is nothing to run.");
            return false;
        }

        string name = sceneName ?? engine.Scenes.Names[0];
        if (engine.Scenes.IndexOf(name) < 0)
        {
            Console.Error.WriteLine($"There is no scene '{name}': --scene takes one of: "
                + string.Join(", ", engine.Scenes.Names.Select(n => $"\"{n}\"")) + ".");
            return false;
        }

        return engine.Scenes.LoadNow(name);
    }

    // On an engine of its own, so the run's engine, its glasses and its log see nothing of it.
    private static SceneSettingCatalog SurveyScenes()
    {
        var engine = new Engine(FrameClock.Fixed());
        RegisterScenes(engine.Scenes);
        try
        {
            return SceneSettingCatalog.Survey(engine);
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
