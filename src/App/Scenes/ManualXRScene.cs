/*
 * Builds a scene in which the XR rig and a tracked controller exist from the start, while a
 * separate initializer object handles XR start-up. The rig's camera goes to the close component,
 * and the initializer to a hint on the phone. The phone's buttons then call the scene manager and
 * close component made before them.
 */
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// The other start-up path: XR is initialised by hand one second after the scene starts, by an
/// initializer that then lives on across scene loads.
/// </summary>
public static class ManualXRScene
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var origin = XRRig.Create(engine);
        new SceneObject(engine, "Controller", origin.SceneObject).AddComponent<TrackedController>();
        var initializer = new SceneObject(engine, "XR Manual Initializer").AddComponent<XRManualInitializer>();
        MainScene.CreateCubes(engine);

        var controls = new SceneObject(engine, "App Controls");
        var close = controls.AddComponent<AppClose>(c => c.renderCamera = origin.Camera);
        var scenes = controls.AddComponent<FusionSceneManager>();

        var phone = new PhoneScreen(engine, AppScenes.ManualXRScene);
        MainScene.AddSessionLine(phone);
        var hint = phone.Line("Hint", "", 34f);
        // The component sits on the label it is given; the line starts empty, and both it and the
        // initializer must exist before this call.
        hint.SceneObject.AddComponent<ManualXRHint>(h => (h.initializer, h.label) = (initializer, hint));
        phone.Space();
        // Goes by scene index, so reordering the scenes changes where this leads; the next button
        // goes by name.
        phone.Button("Main Scene Button", "Main Scene (index 1)", () => scenes.LoadSceneByID(1));
        phone.Button("Start Scene Button", "Start Scene (by name)", () => scenes.LoadSceneByName(AppScenes.StartScene));
        phone.Button("Close Button", "Close: shut XR down and quit", close.QuitApp);
    }
}
