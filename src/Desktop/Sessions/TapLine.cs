namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>tap @Name [u v]</c>: the finger goes down, and up in the next frame, at one point.</summary>
internal sealed record TapLine(PointerTarget Target) : SessionLine
{
    public override string Command => "tap " + Target;
}
