using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Glasses;

/// <summary>The glasses' place in the frame: at the input point, after the host's events, they advance to the frame's time.</summary>
internal sealed class GlassesFrameStep(VirtualGlasses glasses, FrameClock clock) : IEngineSubsystem
{
    public FramePhase Phase => FramePhase.Input;

    public int Order => SubsystemOrder.Devices;

    public void RunFrame() => glasses.Advance(clock.TimeAsDouble);
}
