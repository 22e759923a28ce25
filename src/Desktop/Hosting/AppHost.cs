using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Puts the app together on an engine: its scenes and start-up, the same for window and headless runs.</summary>
public static class AppHost
{
    public static Engine CreateEngine(FrameClock clock)
    {
        var engine = new Engine(clock);
        DesktopGlasses.Install(engine);
        // The app's scenes come first, so a run starts in "Start Scene"; the demos stay reachable by name.
        AppScenes.Register(engine.Scenes);
        RenderDemoScene.Register(engine.Scenes);
        CoreDemoScenes.Register(engine.Scenes);
        engine.Scenes.Loading += scene => Log.Info($"Loading scene \"{scene.Name}\" (build index {scene.BuildIndex})");
        return engine;
    }

    /// <summary>Loads the named scene, or the first of the list; logs and returns false when it does not exist.</summary>
    public static bool LoadFirstScene(Engine engine, string? sceneName)
    {
        if (engine.Scenes.Count == 0)
        {
            Log.Error("The scene list is empty: there is nothing to run.");
            return false;
        }

        string name = sceneName ?? engine.Scenes.Names[0];
        return engine.Scenes.LoadNow(name);
    }
}
