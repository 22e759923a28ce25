using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// Keeps its object floating in front of the user at a fixed distance from the head camera. Inside an
/// angular window around the view direction the panel keeps its place on that sphere; once it drifts
/// out, it is pulled back to the window's edge. Position and rotation cover a fixed fraction of the
/// remaining way each frame, and the panel always turns its face to the camera.
/// </summary>
public sealed class FloatingPanel : Component
{
    public const string NoOriginWarning = "XROrigin not found. FloatingPanel will not follow the camera.";

    // Scene settings.
    public bool _followCamera = true;
    public float _targetDistance = 2.0f;
    public float _movementSmoothness = 0.2f;
    public float _verticalBias = 0.8f;
    public float _horizontalBias = 0.5f;

    private Transform? _cameraTransform;
    private Camera? _camera;

    // What the last step read, and whether its write left the panel where it was: then the same inputs
    // give the same write again, and the step can rest until one of them changes.
    private bool _atRest;
    private FollowInputs _lastInputs;
    private long _placementAfterWrite;

    public bool FollowCamera
    {
        get => _followCamera;
        set => _followCamera = value;
    }

    /// <summary>How far <paramref name="angle"/> (degrees, wrapped to [−180, 180)) lies beyond ±<paramref name="threshold"/>; 0 inside.</summary>
    internal static float GetClampedRotationDelta(float angle, float threshold)
    {
        float a = ((angle + 540f) % 360f) - 180f;
        float magnitude = MathF.Abs(a);
        if (magnitude > threshold)
        {
            return (-a / magnitude) * (threshold - magnitude);
        }

        return 0f;
    }

    protected override void Start()
    {
        var origin = Engine.FindFirst<XROrigin>(includeInactive: true);
        if (origin is null)
        {
            Log.Warning(NoOriginWarning);
            return;
        }

        if (EngineObject.IsAlive(origin.Camera))
        {
            _camera = origin.Camera;
            _cameraTransform = _camera!.Transform;
        }
    }

    protected override void Update()
    {
        if (!_followCamera || !EngineObject.IsAlive(_cameraTransform) || !EngineObject.IsAlive(_camera))
        {
            return;
        }

        var c = _cameraTransform!.Position;
        var f = _cameraTransform.Forward;
        float fov = _camera!.FieldOfView;
        var inputs = new FollowInputs(c, f, fov, _camera.Aspect, _targetDistance, _movementSmoothness, _verticalBias, _horizontalBias);
        if (_atRest && Transform.PlacementVersion == _placementAfterWrite && inputs.IsSameAs(_lastInputs))
        {
            return;
        }

        var p = Transform.Position;
        var rotation = Transform.Rotation;

        var toPanel = Geometry.Normalize(p - c);
        var view = Geometry.Normalize(c + (f * _targetDistance) - c);
        var panelAngles = Geometry.ToEuler(Geometry.LookRotation(toPanel));
        var viewAngles = Geometry.ToEuler(Geometry.LookRotation(view));

        float dV = GetClampedRotationDelta(viewAngles.X - panelAngles.X, fov * _verticalBias);
        float dH = GetClampedRotationDelta(viewAngles.Y - panelAngles.Y, fov * _horizontalBias * _camera.Aspect);

        var pulled = Geometry.FromEuler(panelAngles.X + dV, panelAngles.Y + dH, panelAngles.Z);
        var goal = c + (Geometry.Rotate(pulled, Vector3.UnitZ) * _targetDistance);

        float t = Math.Clamp(_movementSmoothness, 0f, 1f);
        var moved = p + ((goal - p) * t);
        // Looking away from the camera, so that the panel's face is the side the camera sees.
        var facing = Geometry.LookRotation(moved - c);
        var turned = Geometry.Nlerp(rotation, facing, _movementSmoothness);
        Transform.SetPositionAndRotation(moved, turned);
        _lastInputs = inputs;
        _atRest = SameBits(Transform.Position, p) && SameBits(Transform.Rotation, rotation);
        _placementAfterWrite = Transform.PlacementVersion;
    }

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(new Vector4(a, 0f), new Vector4(b, 0f));

    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W));

    private static bool SameBits(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private readonly record struct FollowInputs(
        Vector3 Camera, Vector3 Forward, float FieldOfView, float Aspect, float Distance, float Smoothness, float VerticalBias, float HorizontalBias)
    {
        public bool IsSameAs(FollowInputs other) =>
            SameBits(Camera, other.Camera) && SameBits(Forward, other.Forward)
            && SameBits(new Vector4(FieldOfView, Aspect, Distance, Smoothness), new Vector4(other.FieldOfView, other.Aspect, other.Distance, other.Smoothness))
            && SameBits(new Vector4(VerticalBias, HorizontalBias, 0f, 0f), new Vector4(other.VerticalBias, other.HorizontalBias, 0f, 0f));
    }
}
