using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// The touchpad of the ray pointer. Drags turn the ray. Taps are counted within a 0.3-second window
/// from the first; a completed tap becomes a click one frame long, and only a double tap held down
/// turns the drag that follows into a pressed drag.
/// </summary>
public sealed class TouchpadRayDragHandler : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MultiTapThreshold = 0.3f;

    /// <summary>The head camera; looked up on creation when the scene sets none.</summary>
    public Camera? xrCamera;

    /// <summary>Its transform is the ray pointer.</summary>
    public XRCameraPoseFollower? cameraPoseFollower;

    public CanvasControllerCompanion? inputDevice;

    [SceneSetting]
    public float touchpadRaySensitivity = 1.5f;

    private float _lastTapTime;
    private int _tapCount;
    private Vector2 _prevFingerPosition;
    private bool _singleTapRunning;
    private bool _pointerUp = true;

    internal int TapCount => _tapCount;

    internal float LastTapTime => _lastTapTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerUp = false;
        float t = Time;
        if (t - _lastTapTime <= MultiTapThreshold)
        {
            _tapCount++;
        }
        else
        {
            _tapCount = 1;
            _lastTapTime = t;
        }

        if (!_singleTapRunning)
        {
            StartRoutine(SingleTap(eventData));
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerUp = true;
        if (!_singleTapRunning)
        {
            Send(0, eventData);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_tapCount == 2)
        {
            Send(1, eventData);
        }

        _prevFingerPosition = NormalizedPosition(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_tapCount == 2)
        {
            Send(2, eventData);
        }

        var v = NormalizedPosition(eventData.Position);
        var displacement = new Vector2(
            (v.X - _prevFingerPosition.X) * touchpadRaySensitivity,
            (v.Y - _prevFingerPosition.Y) * touchpadRaySensitivity);
        _prevFingerPosition = v;
        var pointer = cameraPoseFollower!.Transform;
        pointer.Rotation = CalculatePointerQuaternion(pointer.Forward, displacement);
    }

    public void OnEndDrag(PointerEventData eventData) => Send(0, eventData);

    /// <summary>Levels the ray to the head's horizontal heading.</summary>
    public void ResetPointer()
    {
        var f = xrCamera!.Transform.Forward;
        cameraPoseFollower!.Transform.Forward = new Vector3(f.X, 0f, f.Z);
    }

    protected override void Awake() => xrCamera ??= OriginCamera.Find(Engine, includeInactive: true);

    /// <summary>Turns the ray by the finger's movement: right turns it right, up turns it up; any roll is dropped.</summary>
    private static Quaternion CalculatePointerQuaternion(Vector3 nowVector, Vector2 displacement2D)
    {
        var up = new Vector3(0f, 1f, 0f);
        var newVector = nowVector + (displacement2D.Y * up) - (displacement2D.X * Vector3.Cross(nowVector, up));
        return Geometry.FromToRotation(new Vector3(0f, 0f, 1f), newVector);
    }

    internal static Quaternion CalculatePointerQuaternionForTests(Vector3 nowVector, Vector2 displacement2D) =>
        CalculatePointerQuaternion(nowVector, displacement2D);

    private IEnumerator<Wait?> SingleTap(PointerEventData eventData)
    {
        _singleTapRunning = true;
        try
        {
            float currentTime = Time;
            while (currentTime - _lastTapTime <= MultiTapThreshold)
            {
                currentTime = Time;
                yield return Wait.EndOfFrame;
            }

            if ((_tapCount == 1 && _pointerUp) || _tapCount >= 2)
            {
                Send(1, eventData);
            }

            yield return Wait.EndOfFrame;
            if (_pointerUp)
            {
                Send(0, eventData);
                _tapCount = 0;
            }
        }
        finally
        {
            // Also when the routine is stopped early (the touchpad switched off mid-window): a flag left
            // set would keep every later tap from starting a routine, and the touchpad would never click again.
            _singleTapRunning = false;
        }
    }

    private void Send(int phase, PointerEventData eventData) =>
        inputDevice!.SendTouchpadEvent(phase, NormalizedPosition(eventData.Position));

    private Vector2 NormalizedPosition(Vector2 screenPosition) =>
        TouchpadArea.NormalizedPosition(GetComponent<RectTransform>()!, screenPosition);
}
