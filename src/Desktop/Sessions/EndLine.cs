namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>N end</c>: the last line of a recording, written when the app closed it. A recording without one
/// was cut off (the app killed, the disk full), and its replay says so.
/// </summary>
internal sealed record EndLine : SessionLine
{
    public const string Word = "end";

    public override string Command => Word;
}
