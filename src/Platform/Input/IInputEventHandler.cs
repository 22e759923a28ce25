namespace HalvoCompanion.Platform.Input;

/// <summary>Applies the events of the kinds the platform leaves to the host (the head's look and motion, the strip's commands).</summary>
public interface IInputEventHandler
{
    /// <summary>Called at the input point of the frame, on the main thread, in the order the events were queued.</summary>
    void Apply(in InputEvent inputEvent);
}
