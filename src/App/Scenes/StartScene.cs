using System.Numerics;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// Build index 0: the MR start-up. The switcher brings the glasses into MR mode and, once they
/// reconnect in it, loads "Main Scene" and starts OpenXR. The phone shows the start-up's state.
/// </summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var origin = XRRig.Create(engine);
        XRRig.CreateXRPlatform(engine);
        var switcher = new SceneObject(engine, "MR Mode Switcher").AddComponent<MrModeSwitcher>(s =>
        {
            s.changeScene = true;
            s.sceneName = AppScenes.MainScene;
        });

        var viewLine = CreateWelcomePanel(engine);

        var controls = new SceneObject(engine, "App Controls");
        var close = controls.AddComponent<AppClose>(c => c.renderCamera = origin.Camera);
        var scenes = controls.AddComponent<FusionSceneManager>();

        var phone = new PhoneScreen(engine, "MR start-up");
        var service = phone.Line("Service State");
        var mrMode = phone.Line("MR Mode");
        var glasses = phone.Line("Glasses Connection");
        var session = phone.Line("OpenXR Session");
        phone.Space();
        TextLabel[] waiting = [phone.Line("Waiting 1", "", 34f), phone.Line("Waiting 2", "", 34f), phone.Line("Waiting 3", "", 34f)];
        phone.Canvas.SceneObject.AddComponent<StartupStatusView>(v =>
        {
            v.switcher = switcher;
            v.serviceLabel = service;
            v.mrModeLabel = mrMode;
            v.glassesLabel = glasses;
            v.sessionLabel = session;
            v.waitingLines = waiting;
            v.viewLine = viewLine;
        });
        phone.Space();
        // Nothing retries the switcher's first calls once one has failed: building the scene again does.
        phone.Button("Reload Button", "Reload this scene", scenes.ReloadScene);
        phone.Button("Manual XR Button", "Start XR by hand instead", () => scenes.LoadSceneByName(AppScenes.ManualXRScene));
        phone.Button("Quit Button", "Quit", close.QuitApp);
    }

    /// <summary>A panel two metres ahead, so that the glasses show something once the session runs.</summary>
    private static TextLabel CreateWelcomePanel(Engine engine)
    {
        var panel = DefaultControls.CreateWorldCanvas(engine, "Welcome Panel", new Vector2(800f, 240f), 0.001f);
        panel.Transform.LocalPosition = XRRig.EyeHeight + new Vector3(0f, 0f, 2f);
        DefaultControls.CreateBackground(panel.SceneObject, "Background", DefaultControls.ScreenBackground);
        var title = DefaultControls.CreateLabel(panel.SceneObject, "Title", "HalvoCompanion", Vector2.Zero, 80f);
        title.RectTransform.SetStretched(new Vector2(0f, 0.45f), Vector2.One);
        var line = DefaultControls.CreateLabel(panel.SceneObject, "Line", "Bringing the glasses into MR mode…", Vector2.Zero, 38f);
        line.RectTransform.SetStretched(Vector2.Zero, new Vector2(1f, 0.45f));
        return line;
    }
}
