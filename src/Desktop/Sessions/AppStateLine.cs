namespace HalvoCompanion.Desktop.Sessions;

internal enum AppStateKind
{
    Focus,
    Pause,
}

/// <summary><c>focus on|off</c>, <c>pause on|off</c>: the window gaining or losing focus, minimised or restored.</summary>
internal sealed record AppStateLine(AppStateKind Kind, bool On) : SessionLine
{
    public override string Command => Kind.ToString().ToLowerInvariant() + (On ? " on" : " off");
}
