using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Session input through the app's one way in, the input queue, as the window's own input goes: touches,
/// head look, move, reset and pose, the gyroscope's rate, focus and pause. Held keys move the head as the head view's keys do.
/// The glasses' actions act on the virtual glasses' model before the frame, as the strip's commands do
/// at its input point, ahead of the glasses' advance in either case; so does the web panels' network.
/// </summary>
internal sealed class QueueSessionInput(Engine engine, VirtualGlasses glasses, HeadController head) : ISessionInput
{
    private readonly InputQueue _queue = InputQueue.For(engine);
    private readonly HashSet<string> _held = [];

    public void BeforeFrame()
    {
        var direction = new Vector3(Axis("D", "A"), Axis("E", "Q"), Axis("W", "S"));
        if (direction != Vector3.Zero)
        {
            _queue.Enqueue(InputEvent.HeadMove(direction, _held.Contains("LeftShift") || _held.Contains("RightShift")));
        }
    }

    public void Pointer(PointerInput input) => _queue.Enqueue(input.Kind switch
    {
        PointerInputKind.Down => InputEvent.PointerDown(input.Position, input.PointerId),
        PointerInputKind.Move => InputEvent.PointerMove(input.Position, input.PointerId),
        _ => InputEvent.PointerUp(input.Position, input.PointerId),
    });

    public void Key(string key, bool down)
    {
        if (!down)
        {
            _held.Remove(key);
            return;
        }

        _held.Add(key);
        if (key == "R")
        {
            _queue.Enqueue(InputEvent.HeadReset());
        }
        else if (key == "Escape")
        {
            // As the window says it when its Escape ends the run.
            Log.Info("Escape pressed: quitting.");
            engine.Quit();
        }
    }

    public void Head(float? yaw, float? pitch, Vector3? position)
    {
        head.Set(yaw, pitch, position);
        var pose = head.Pose;
        _queue.Enqueue(InputEvent.HeadPose(pose.Position, pose.Rotation));
    }

    public void HeadMotion(HeadMotionLine line) => _queue.Enqueue(line.Motion switch
    {
        Sessions.HeadMotion.Look => InputEvent.HeadLook(new Vector2(line.Amount.X, line.Amount.Y)),
        Sessions.HeadMotion.Move => InputEvent.HeadMove(line.Amount, line.Fast),
        _ => InputEvent.HeadReset(),
    });

    public void Gyro(Vector3 rate) => _queue.Enqueue(InputEvent.GyroRate(rate));

    public void Scroll(int steps) => _queue.Enqueue(InputEvent.Scroll(steps));

    public void Glasses(GlassesLine line) => line.ApplyTo(glasses);

    // Before the frame, as the strip's network control acts at its input point: a load asked for in the frame sees it.
    public void Network(WebNetwork network) => WebPlatform.Of(engine).Network = network;

    public void AppState(AppStateKind kind, bool on)
    {
        // The lines the window writes when its focus or minimise changes, so a replay logs what the session did.
        if (kind == AppStateKind.Focus)
        {
            Log.Info(on ? "Window focused: the app gains focus." : "Window lost focus: the app loses focus.");
            _queue.Enqueue(InputEvent.Focus(on));
        }
        else
        {
            Log.Info(on ? "Window minimised: the app is paused." : "Window restored: the app resumes.");
            _queue.Enqueue(InputEvent.Pause(on));
        }
    }

    private float Axis(string positive, string negative) => (_held.Contains(positive) ? 1f : 0f) - (_held.Contains(negative) ? 1f : 0f);
}
