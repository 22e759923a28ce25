using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>The tracking rig: its object stands on the floor, and it carries the head camera.</summary>
public sealed class XROrigin : Component
{
    /// <summary>The head camera, set by the scene; may be absent.</summary>
    public Camera? Camera;
}
