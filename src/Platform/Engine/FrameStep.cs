namespace HalvoCompanion.Platform.Engine;

/// <summary>Where in the frame the engine is.</summary>
public enum FrameStep
{
    BetweenFrames,
    Input,
    UiEvents,
    Update,
    Render,
    EndOfFrame,
    Cleanup,
}
