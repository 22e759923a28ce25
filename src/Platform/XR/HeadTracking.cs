using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.XR;

/// <summary>
/// Puts the head camera where the head is, at the start of each frame before any step reads it, while
/// the OpenXR session runs. The camera renders to the glasses only while the session runs, so without
/// one the glasses show black.
/// </summary>
public sealed class HeadTracking : Component
{
    private Tracker? _tracker;
    private bool _wasRunning;
    private bool _first = true;

    protected override void OnEnable()
    {
        _tracker ??= new Tracker(this);
        if (!Engine.HasSubsystem(_tracker))
        {
            Engine.AddSubsystem(_tracker);
        }

        Track();
    }

    protected override void OnDisable()
    {
        if (_tracker is not null)
        {
            Engine.RemoveSubsystem(_tracker);
        }
    }

    private void Track()
    {
        if (IsDestroyed)
        {
            return;
        }

        var xr = XRPlatform.Of(Engine);
        bool running = xr.IsSessionRunning;
        if (running)
        {
            var pose = xr.HeadPose;
            Transform.LocalPosition = pose.Position;
            Transform.LocalRotation = pose.Rotation;
        }

        // Only on a change, so that whoever else switches the camera keeps the last word in between.
        if (_first || running != _wasRunning)
        {
            _first = false;
            _wasRunning = running;
            if (GetComponent<Camera>() is { } camera)
            {
                camera.Enabled = running;
            }
        }
    }

    /// <summary>The head tracking's place in the frame: after the devices have reported the head.</summary>
    private sealed class Tracker(HeadTracking owner) : IEngineSubsystem
    {
        public FramePhase Phase => FramePhase.Input;

        public int Order => SubsystemOrder.Tracking;

        public void RunFrame() => owner.Track();
    }
}
