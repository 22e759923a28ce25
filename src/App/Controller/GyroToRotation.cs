using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Sensors;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// The gyro pointer: every frame turns the controller representation by the phone's rotation rate,
/// remapped from the phone's axes to the pointer's.
/// </summary>
public sealed class GyroToRotation : Component
{
    /// <summary>The head camera whose heading <see cref="ResetGyro"/> copies; looked up on creation when the scene sets none.</summary>
    public Camera? xrCamera;

    public SceneObject? controllerRepresentation;

    /// <summary>The last rotation applied, in the remapped axes.</summary>
    public Vector3 rotationRate;

    public Vector3 RotationRate
    {
        get => rotationRate;
        set => rotationRate = value;
    }

    public void EnableGyro(bool isOn) => Gyroscope.Of(Engine).Enabled = isOn;

    /// <summary>Levels the controller representation to the head's horizontal heading.</summary>
    public void ResetGyro()
    {
        var f = xrCamera!.Transform.Forward;
        controllerRepresentation!.Transform.Forward = new Vector3(f.X, 0f, f.Z);
    }

    protected override void Awake()
    {
        xrCamera ??= OriginCamera.Find(Engine, includeInactive: true);
        EnableGyro(true);
    }

    protected override void Start() => ResetGyro();

    protected override void Update()
    {
        var gyro = Gyroscope.Of(Engine);
        if (!gyro.Enabled)
        {
            return;
        }

        var r = gyro.RotationRate;
        rotationRate = new Vector3(-r.X, -r.Z, -r.Y);
        // The rate's numbers are taken as degrees for this one frame, unconverted and unscaled by the frame time.
        controllerRepresentation!.Transform.RotateSelf(rotationRate);
    }
}
