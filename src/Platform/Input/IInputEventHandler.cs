namespace HalvoCompanion.Platform.Input;

/// <summary>
/// Applies the input queue's events of a kind: the platform's facilities claim their own kinds (pointers,
/// head pose, gyroscope rate), the host sets the handlers of the rest (the head's look and motion, the strip's commands).
/// </summary>
public interface IInputEventHandler
{
    /// <summary>Called at the input point of the frame, on the main thread, in the order the events were queued.</summary>
    void Apply(in InputEvent inputEvent);
}
