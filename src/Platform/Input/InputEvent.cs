using System.Numerics;

namespace HalvoCompanion.Platform.Input;

/// <summary>
/// One thing the host's input did, stamped with the engine's time when it was queued. A value: the
/// queue keeps and hands out copies, so queuing and applying events allocates nothing.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Point = default,
    Vector3 Vector = default,
    Quaternion Rotation = default,
    int Code = 0,
    int Value = 0)
{
    /// <summary>Seconds since start on the engine's clock when the event was queued.</summary>
    public double Time { get; init; }

    public bool Flag => Value != 0;

    public static InputEvent PointerDown(Vector2 screenPoint, int pointerId = 0) => new(InputEventKind.PointerDown, screenPoint, Code: pointerId);

    public static InputEvent PointerMove(Vector2 screenPoint, int pointerId = 0) => new(InputEventKind.PointerMove, screenPoint, Code: pointerId);

    public static InputEvent PointerUp(Vector2 screenPoint, int pointerId = 0) => new(InputEventKind.PointerUp, screenPoint, Code: pointerId);

    public static InputEvent HeadPose(Vector3 position, Quaternion rotation) => new(InputEventKind.HeadPose, Vector: position, Rotation: rotation);

    public static InputEvent HeadLook(Vector2 pixels) => new(InputEventKind.HeadLook, pixels);

    public static InputEvent HeadMove(Vector3 direction, bool fast) => new(InputEventKind.HeadMove, Vector: direction, Value: fast ? 1 : 0);

    public static InputEvent HeadReset() => new(InputEventKind.HeadReset);

    public static InputEvent Focus(bool focused) => new(InputEventKind.Focus, Value: focused ? 1 : 0);

    public static InputEvent Pause(bool paused) => new(InputEventKind.Pause, Value: paused ? 1 : 0);

    public static InputEvent GyroRate(Vector3 radiansPerSecond) => new(InputEventKind.GyroRate, Vector: radiansPerSecond);

    public static InputEvent Scroll(int steps) => new(InputEventKind.Scroll, Value: steps);

    public static InputEvent Command(int command, int argument) => new(InputEventKind.Command, Code: command, Value: argument);
}
