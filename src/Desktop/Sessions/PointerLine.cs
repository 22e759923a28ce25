using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>down</c>, <c>move</c> or <c>up</c> of the finger on the phone's screen.</summary>
internal sealed record PointerLine(PointerInputKind Kind, PointerTarget Target) : SessionLine
{
    public override string Command => Kind.ToString().ToLowerInvariant() + " " + Target;
}
