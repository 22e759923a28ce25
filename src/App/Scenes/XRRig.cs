using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Scenes;

/// <summary>The XR origin every scene of the app stands on: a floor-level rig whose head camera follows the head.</summary>
public static class XRRig
{
    /// <summary>Eye height above the origin; the tracked head pose is relative to it.</summary>
    public static readonly Vector3 EyeHeight = new(0f, 1.6f, 0f);

    public static XROrigin Create(Engine engine)
    {
        var origin = new SceneObject(engine, "XR Origin");
        var offset = new SceneObject(engine, "Camera Offset", origin);
        offset.Transform.LocalPosition = EyeHeight;
        var head = new SceneObject(engine, "Main Camera", offset);
        var camera = head.AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.Target = CameraTarget.GlassesView;
            c.NearClipPlane = 0.05f;
        });
        head.AddComponent<HeadTracking>();
        return origin.AddComponent<XROrigin>(o => o.Camera = camera);
    }

    /// <summary>The glasses connection monitor and the dynamic OpenXR loader that the start-up needs.</summary>
    public static SceneObject CreateXRPlatform(Engine engine)
    {
        var platform = new SceneObject(engine, "XR Platform");
        platform.AddComponent<GlassConnectionMonitor>();
        platform.AddComponent<DynamicOpenXRLoader>();
        return platform;
    }
}
