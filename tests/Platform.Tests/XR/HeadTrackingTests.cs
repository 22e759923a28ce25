/*
 * Tests that HeadTracking moves the camera on its own object by the engine's head pose, and
 * switches that camera on and off with the XR session. The constructor builds the camera under a
 * raised offset object and puts the loader on an object of its own. The tests start or stop the
 * session through the loader, then step the engine, since the camera is checked only after a frame
 * has run. The pose comes either from XRPlatform or from a queued input event.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Platform.Tests.XR;

public class HeadTrackingTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly Camera _camera;
    private readonly DynamicOpenXRLoader _loader;

    private static readonly HeadPose Turned = new(new Vector3(0.2f, 0.1f, -0.3f), Geometry.FromEuler(10f, 30f, 0f));

    public HeadTrackingTests()
    {
        var offset = new SceneObject(_engine, "Camera Offset");
        offset.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var head = new SceneObject(_engine, "Main Camera", offset);
        _camera = head.AddComponent<Camera>();
        head.AddComponent<HeadTracking>();
        _loader = new SceneObject(_engine, "Loader").AddComponent<DynamicOpenXRLoader>();
        // The pose is waiting before any session starts, so a camera that stays at zero shows that
        // the missing session held it back.
        XRPlatform.Of(_engine).HeadPose = Turned;
    }

    [Fact]
    public void Without_a_session_the_camera_does_not_render_and_stays_put()
    {
        _engine.Run(3);

        Assert.False(_camera.Enabled);
        Assert.Equal(Vector3.Zero, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void While_the_session_runs_the_camera_renders_and_follows_the_head_from_the_next_frame_on()
    {
        _loader.StartOpenXR();
        _engine.Step();

        Assert.True(_camera.Enabled);
        Assert.Equal(Turned.Position, _camera.Transform.LocalPosition);
        Assert.Equal(Turned.Rotation, _camera.Transform.LocalRotation);
        // The offset is not turned, so the world position is a plain sum: height 1.6 + 0.1 = 1.7,
        // with x and z unchanged.
        Assert.Equal(new Vector3(0.2f, 1.7f, -0.3f), _camera.Transform.Position);

        var moved = Turned with { Position = new Vector3(0f, 0f, 1f) };
        XRPlatform.Of(_engine).HeadPose = moved;
        // The new pose and the stop fall in the same frame. The camera must keep the earlier pose,
        // as the session is no longer running when the frame comes.
        _loader.StopOpenXR(deinitializeLoader: false);
        _engine.Step();

        Assert.False(_camera.Enabled);
        Assert.Equal(Turned.Position, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void Others_may_switch_the_camera_between_session_changes()
    {
        _loader.StartOpenXR();
        _engine.Step();
        _camera.Enabled = false;
        // Tracking may set Enabled only when the session changes. Setting it in each frame would
        // switch the camera back on here.
        _engine.Run(2);

        Assert.False(_camera.Enabled);
    }

    [Fact]
    public void A_head_pose_event_reaches_the_camera_in_the_frame_it_is_applied_and_a_disabled_tracking_leaves_the_frame()
    {
        _loader.StartOpenXR();
        _engine.Step();
        var tracking = _camera.GetComponent<HeadTracking>()!;
        var queue = InputQueue.For(_engine);

        queue.Enqueue(InputEvent.HeadPose(new Vector3(0f, 0f, 1f), Quaternion.Identity));
        _engine.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f), _camera.Transform.LocalPosition);

        tracking.Enabled = false;
        queue.Enqueue(InputEvent.HeadPose(new Vector3(0f, 0f, 2f), Quaternion.Identity));
        _engine.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f), _camera.Transform.LocalPosition);

        // However often it is toggled, tracking that ends up enabled must take part in the frame
        // again, so z goes from 1 to 3.
        tracking.Enabled = true;
        tracking.Enabled = false;
        tracking.Enabled = true;
        queue.Enqueue(InputEvent.HeadPose(new Vector3(0f, 0f, 3f), Quaternion.Identity));
        _engine.Step();
        Assert.Equal(new Vector3(0f, 0f, 3f), _camera.Transform.LocalPosition);
    }
}
