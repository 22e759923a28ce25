/*
 * Activates one pointer object, deactivates the other, and sets whether the pose follower also
 * copies rotation; position is followed in both modes.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Controller;

/// <summary>Switches between the gyro pointer and the touchpad ray, and re-levels the one chosen.</summary>
public sealed class RayControlSwitcher : Component
{
    public XRCameraPoseFollower? cameraPoseFollower;

    public SceneObject? gyroPointerObject;

    public SceneObject? touchpadRayPointerObject;

    public void EnableGyroPointer()
    {
        cameraPoseFollower!.TrackPosition = true;
        cameraPoseFollower.TrackRotation = true;
        gyroPointerObject!.SetActive(true);
        touchpadRayPointerObject!.SetActive(false);
        gyroPointerObject.GetComponentInChildren<GyroResetButton>()?.OnClick.Invoke();
    }

    public void EnableTouchpadRayPointer()
    {
        cameraPoseFollower!.TrackPosition = true;
        // Touchpad drags write the rotation of a follower's transform themselves; with tracking
        // left on, the follower's Update would overwrite it each frame from a live source.
        cameraPoseFollower.TrackRotation = false;
        gyroPointerObject!.SetActive(false);
        touchpadRayPointerObject!.SetActive(true);
        touchpadRayPointerObject.GetComponentInChildren<TouchpadRayDragHandler>()?.ResetPointer();
    }
}
