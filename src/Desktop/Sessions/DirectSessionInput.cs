using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Session input through the app's own entry points: the phone's pointer queue, the head pose that the
/// head view drives, the virtual glasses' model as the strip changes it, and the engine's focus and pause.
/// Held keys move the head as the head view's keys do.
/// </summary>
public sealed class DirectSessionInput(Engine engine, VirtualGlasses glasses, HeadController head) : ISessionInput
{
    private readonly HashSet<string> _held = [];

    public void BeforeFrame(double step)
    {
        var direction = new Vector3(Axis("D", "A"), Axis("E", "Q"), Axis("W", "S"));
        head.Move(direction, (float)step, _held.Contains("LeftShift") || _held.Contains("RightShift"));
        XRPlatform.Of(engine).HeadPose = head.Pose;
    }

    public void Pointer(PointerInput input) => UiSystem.For(engine).Pointer.Queue(input);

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
            head.Reset();
        }
        else if (key == "Escape")
        {
            Log.Info("Escape pressed: quitting.");
            engine.Quit();
        }
    }

    public void Head(float? yaw, float? pitch, Vector3? position)
    {
        head.Set(yaw, pitch, position);
        XRPlatform.Of(engine).HeadPose = head.Pose;
    }

    public void Gyro(Vector3 rate) => throw new NotSupportedException("the app has no gyroscope yet");

    public void Glasses(GlassesLine line) => line.ApplyTo(glasses);

    public void AppState(AppStateKind kind, bool on)
    {
        if (kind == AppStateKind.Focus)
        {
            engine.SetFocused(on);
        }
        else
        {
            engine.SetPaused(on);
        }
    }

    private float Axis(string positive, string negative) => (_held.Contains(positive) ? 1f : 0f) - (_held.Contains(negative) ? 1f : 0f);
}
