namespace HalvoCompanion.Platform.XR.Management;

/// <summary>
/// A loader of an XR runtime: initialised, it can start and stop its subsystems. Subclasses say how
/// initialisation goes; the state keeping is here.
/// </summary>
public abstract class XRLoader(string name)
{
    public string Name { get; } = name;

    public bool IsInitialized { get; private set; }

    /// <summary>True while the subsystems run.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Initialises the runtime; false when it cannot be used.</summary>
    public bool Initialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = OnInitialize();
        }

        return IsInitialized;
    }

    public void StartSubsystems()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException($"The XR loader '{Name}' cannot start its subsystems: it is not initialised.");
        }

        if (IsRunning)
        {
            return;
        }

        IsRunning = true;
        OnStarted();
    }

    public void StopSubsystems()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        OnStopped();
    }

    /// <summary>Stops the subsystems if they run, then releases the runtime.</summary>
    public void Deinitialize()
    {
        StopSubsystems();
        IsInitialized = false;
    }

    protected abstract bool OnInitialize();

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnStopped()
    {
    }
}
