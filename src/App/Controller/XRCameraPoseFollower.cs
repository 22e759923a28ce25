using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// Keeps the ray pointer at the head camera's position, half a metre lower by default, and in gyro
/// mode copies its rotation from a source transform.
/// </summary>
#pragma warning disable IDE1006 // the scene's settings keep their names
public sealed class XRCameraPoseFollower : Component
{
    [SceneSetting]
    public bool TrackPosition = true;

    [SceneSetting]
    public bool TrackRotation = true;

    /// <summary>Added to the camera's world position along the world axes, in metres.</summary>
    [SceneSetting]
    public Vector3 PositionOffset = new(0f, -0.5f, 0f);

    [SceneSetting]
    public bool UsePositionOffset = true;

    // Set by the scene.
    internal Camera? xrCamera;

    internal Transform? _rotationTransform;

    protected override void Awake()
    {
        if (xrCamera is not null)
        {
            return;
        }

        xrCamera = OriginCamera.Find(Engine, includeInactive: true);
        if (xrCamera is null)
        {
            Log.Error("No XR Camera in the scene");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (TrackPosition)
        {
            Transform.Position = xrCamera!.Transform.Position + (UsePositionOffset ? PositionOffset : Vector3.Zero);
        }

        if (TrackRotation && IsAlive(_rotationTransform))
        {
            Transform.Rotation = _rotationTransform!.Rotation;
        }
    }
}
#pragma warning restore IDE1006
