using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.Platform.XR;

/// <summary>
/// Starts and stops the OpenXR session on demand, through the XR settings' loader manager: starting
/// initialises the loader first if needed; stopping may keep the loader initialised for a quick restart.
/// </summary>
public sealed class DynamicOpenXRLoader : Component
{
    /// <summary>The first loader among the active objects of the engine's loaded scenes, or null.</summary>
    public static DynamicOpenXRLoader? FindFirst(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindFirst<DynamicOpenXRLoader>();
    }

    public void StartOpenXR()
    {
        CheckThread();
        var manager = XRPlatform.Of(Engine).GeneralSettings?.Manager
            ?? throw new InvalidOperationException("The OpenXR session cannot start: the app has no XR loader manager.");
        manager.InitializeLoaderSync();
        if (manager.ActiveLoader is null)
        {
            throw new InvalidOperationException("The OpenXR session cannot start: no XR loader could be initialised.");
        }

        manager.StartSubsystems();
    }

    /// <summary>Stops the session; with <paramref name="deinitializeLoader"/> false the loader stays initialised.</summary>
    public void StopOpenXR(bool deinitializeLoader)
    {
        CheckThread();
        var manager = XRPlatform.Of(Engine).GeneralSettings?.Manager;
        if (manager is null)
        {
            return;
        }

        manager.StopSubsystems();
        if (deinitializeLoader)
        {
            manager.DeinitializeLoader();
        }
    }
}
