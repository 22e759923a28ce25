namespace HalvoCompanion.Platform.Engine;

/// <summary>Points of the frame where subsystems outside the engine core do their work, in frame order.</summary>
public enum FramePhase
{
    /// <summary>The input system applies the state events queued since the last frame.</summary>
    Input,

    /// <summary>UI events that the host collected (pointer and drag events of the phone's screen).</summary>
    UiEvents,

    /// <summary>After per-frame steps and routines: the XR interaction kit's ray casts and events.</summary>
    Interaction,

    /// <summary>Every enabled camera renders.</summary>
    Render,
}
