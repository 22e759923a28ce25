/*
 * Gives the scene list an initializer for the canvas controller's input device, then each scene's
 * name with the method that builds it.
 */
using HalvoCompanion.App.Controller;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Scenes;

/// <summary>The app's scenes in build-index order; the app starts in the first.</summary>
public static class AppScenes
{
    public const string StartScene = "Start Scene";
    public const string MainScene = "Main Scene";
    public const string ManualXRScene = "Manual XR Scene";

    public static void Register(SceneList scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.AddInitializeInPlayer(CanvasControllerCompanionInputDevice.InitializeInPlayer);
        // The order of these registrations matters: Main Scene's back button loads index 0 and
        // expects Start Scene there.
        scenes.Register(StartScene, Scenes.StartScene.Build);
        scenes.Register(MainScene, Scenes.MainScene.Build);
        scenes.Register(ManualXRScene, Scenes.ManualXRScene.Build);
    }
}
