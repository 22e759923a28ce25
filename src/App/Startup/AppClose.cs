using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.App.Startup;

/// <summary>Ends the app cleanly: stops its camera, shuts XR down, then quits.</summary>
public sealed class AppClose : Component
{
    // Set by the scene; may be empty.
    internal Camera? renderCamera;

    public void QuitApp()
    {
        Log.Info(IsAlive(renderCamera)
            ? "AppClose.QuitApp: stopping the render camera, shutting XR down, then quitting"
            : "AppClose.QuitApp: no render camera to stop; shutting XR down, then quitting");
        if (IsAlive(renderCamera))
        {
            renderCamera!.Enabled = false;
        }

        XRQuit.DeinitializeLoaderAndQuit(Engine);
    }
}
