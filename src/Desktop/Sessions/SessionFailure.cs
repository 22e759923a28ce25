namespace HalvoCompanion.Desktop.Sessions;

/// <summary>A line that did not hold (or could not run), where it stands and what was seen instead.</summary>
internal sealed record SessionFailure(string Where, SessionLine Line, string Seen)
{
    public override string ToString() => $"{Where}: {Line.Command}: {Seen}";
}
