namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// A part of the engine outside its core that runs at one phase of every frame. Within a phase,
/// subsystems run by <see cref="Order"/> (lower first; see <see cref="SubsystemOrder"/>), then in the
/// order they joined, so the order never depends on which scene touched them first.
/// </summary>
public interface IEngineSubsystem
{
    /// <summary>One of the phases that take subsystems: input, UI events, interaction or render.</summary>
    FramePhase Phase { get; }

    int Order { get; }

    void RunFrame();

    /// <summary>Called once by <see cref="Engine.Shutdown"/>, after every object has been torn down.</summary>
    void Shutdown()
    {
    }
}
