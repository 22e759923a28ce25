using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;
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
    [SceneSetting]
    public bool _followCamera = true;
    [SceneSetting]
    public float _targetDistance = 2.0f;
    [SceneSetting(Min = 0, Max = 1)]
    public float _movementSmoothness = 0.2f;
    [SceneSetting]
    public float _verticalBias = 0.8f;
    [SceneSetting]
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
        _atRest = Bits.Same(Transform.Position, p) && Bits.Same(Transform.Rotation, rotation);
        _placementAfterWrite = Transform.PlacementVersion;
    }

    private readonly record struct FollowInputs(
        Vector3 Camera, Vector3 Forward, float FieldOfView, float Aspect, float Distance, float Smoothness, float VerticalBias, float HorizontalBias)
    {
        public bool IsSameAs(FollowInputs other) =>
            Bits.Same(Camera, other.Camera) && Bits.Same(Forward, other.Forward)
            && Bits.Same(FieldOfView, other.FieldOfView) && Bits.Same(Aspect, other.Aspect)
            && Bits.Same(Distance, other.Distance) && Bits.Same(Smoothness, other.Smoothness)
            && Bits.Same(VerticalBias, other.VerticalBias) && Bits.Same(HorizontalBias, other.HorizontalBias);
    }
}
