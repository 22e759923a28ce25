using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Glasses;

/// <summary>The glasses' place in the frame: at the input point, after the host's events, they advance to the frame's time.</summary>
internal sealed class GlassesFrameStep(VirtualGlasses glasses, FrameClock clock) : IEngineSubsystem
{
    public FramePhase Phase => FramePhase.Input;

    public int Order => SubsystemOrder.Devices;

    /// <summary>
    /// Set once the glasses follow another engine. This step stays in its engine's frame, which may belong to
    /// another thread than the one attaching them, but moves the glasses no more.
    /// </summary>
    public bool Detached { get; set; }

    public void RunFrame()
    {
        if (!Detached)
        {
            glasses.Advance(clock.TimeAsDouble);
        }
    }
}
