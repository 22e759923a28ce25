using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Platform.XR;

/// <summary>Finds the head camera that the XR origin of the loaded scenes carries.</summary>
public static class OriginCamera
{
    /// <summary>
    /// The camera of the first XR origin, or null. Without <paramref name="includeInactive"/> only an
    /// origin and a camera on switched-on objects count.
    /// </summary>
    public static Camera? Find(Engine.Engine engine, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = engine.FindFirst<XROrigin>(includeInactive)?.Camera;
        if (!EngineObject.IsAlive(camera))
        {
            return null;
        }

        return includeInactive || camera!.SceneObject.ActiveInHierarchy ? camera : null;
    }
}
