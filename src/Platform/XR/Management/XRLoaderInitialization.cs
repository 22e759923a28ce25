using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR.Management;

/// <summary>A loader initialisation that a routine can wait for; its result is the manager's active loader.</summary>
public sealed class XRLoaderInitialization : Waitable
{
    internal XRLoaderInitialization(XRLoaderManager manager) => Manager = manager;

    public XRLoaderManager Manager { get; }

    // The desktop's loaders initialise at once; a routine waiting for this goes on in the next frame.
    public override bool IsDone => true;
}
