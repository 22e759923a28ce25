using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>The end of the app that the quit controls share: the XR loader shut down, then quit.</summary>
internal static class XRQuit
{
    public static void DeinitializeLoaderAndQuit(Engine engine)
    {
        var manager = XRPlatform.Of(engine).GeneralSettings?.Manager;
        if (manager is null)
        {
            Log.Warning("The app quits without shutting XR down: it has no XR loader manager.");
        }
        else
        {
            manager.DeinitializeLoader();
        }

        engine.Quit();
    }
}
