using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>A tracked controller of the XR rig; the scene places one where a controller drives a pointer.</summary>
public class TrackedController : Component
{
}
