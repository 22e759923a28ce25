/*
 * Hands scene loads and quitting to the engine and toggles whichever object the caller passes in,
 * keeping no state of its own.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Startup;

/// <summary>Scene controls for the phone's UI: reload or switch scenes, toggle an object, quit without touching XR.</summary>
public sealed class FusionSceneManager : Component
{
    public void ReloadScene()
    {
        var active = Engine.Scenes.ActiveScene
            ?? throw new InvalidOperationException("There is no active scene to reload.");
        Engine.Scenes.Load(active.BuildIndex);
    }

    public void LoadSceneByID(int sceneId) => Engine.Scenes.Load(sceneId);

    public void LoadSceneByName(string sceneName) => Engine.Scenes.Load(sceneName);

    public void ToggleObjectVisibility(SceneObject objectToToggle)
    {
        ArgumentNullException.ThrowIfNull(objectToToggle);
        // Flips the object's current flag, so a second call undoes the first.
        objectToToggle.SetActive(!objectToToggle.ActiveSelf);
    }

    public void Quit()
    {
        // Unlike AppClose.QuitApp, this path neither disables a camera nor goes through XRQuit.
        Log.Info("FusionSceneManager.Quit: quitting at once, XR left as it is");
        Engine.Quit();
    }
}
