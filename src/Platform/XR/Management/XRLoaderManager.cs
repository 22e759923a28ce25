using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR.Management;

/// <summary>
/// Initialises the first of its loaders that works, then starts, stops and releases the XR subsystems
/// through that active loader. Main thread only, like the scene code that calls it.
/// </summary>
public sealed class XRLoaderManager
{
    private readonly XRLoader[] _loaders;

    public XRLoaderManager(IEnumerable<XRLoader> loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        _loaders = [.. loaders];
        if (Array.IndexOf(_loaders, null) >= 0)
        {
            throw new ArgumentException("The list of XR loaders holds a null entry.", nameof(loaders));
        }
    }

    /// <summary>The loader that was initialised, or null when none is.</summary>
    public XRLoader? ActiveLoader { get; private set; }

    /// <summary>True once a loader has been initialised, until it is deinitialised.</summary>
    public bool IsInitializationComplete => ActiveLoader is not null;

    /// <summary>Starts the loader initialisation; the operation ends once a loader is active or none could be.</summary>
    public XRLoaderInitialization InitializeLoader()
    {
        InitializeLoaderSync();
        return new XRLoaderInitialization(this);
    }

    /// <summary>Initialises the first loader that works, at once; does nothing when one is active.</summary>
    public void InitializeLoaderSync()
    {
        if (ActiveLoader is not null)
        {
            return;
        }

        foreach (var loader in _loaders)
        {
            if (loader.Initialize())
            {
                ActiveLoader = loader;
                return;
            }
        }
    }

    public void StartSubsystems()
    {
        if (ActiveLoader is null)
        {
            Log.Warning("XR subsystems not started: no XR loader is active.");
            return;
        }

        ActiveLoader.StartSubsystems();
    }

    public void StopSubsystems() => ActiveLoader?.StopSubsystems();

    /// <summary>Stops the subsystems and releases the active loader.</summary>
    public void DeinitializeLoader()
    {
        var loader = ActiveLoader;
        if (loader is null)
        {
            return;
        }

        ActiveLoader = null;
        loader.Deinitialize();
    }
}
