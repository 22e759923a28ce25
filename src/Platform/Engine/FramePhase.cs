namespace HalvoCompanion.Platform.Engine;

/// <summary>The phases of a frame, in the order they run; subsystems join the ones marked as such.</summary>
public enum FramePhase
{
    /// <summary>No frame is running.</summary>
    BetweenFrames,

    /// <summary>Subsystems: the input queue applies what the host queued, devices and tracking follow.</summary>
    Input,

    /// <summary>Subsystems: UI events (pointer and drag events of the pointers).</summary>
    UiEvents,

    /// <summary>Posted work, start-up steps, per-frame steps, then routines whose wait is over.</summary>
    Update,

    /// <summary>Subsystems: after routines, the XR interaction kit's ray casts and events.</summary>
    Interaction,

    /// <summary>Subsystems: every enabled camera renders.</summary>
    Render,

    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,

    /// <summary>Pending scene loads, then destruction of what was destroyed this frame.</summary>
    Cleanup,
}
