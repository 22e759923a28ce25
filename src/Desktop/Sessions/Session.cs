namespace HalvoCompanion.Desktop.Sessions;

/// <summary>A session read from a file (or recorded): its lines in the order they run.</summary>
public sealed record Session(string FileName, IReadOnlyList<SessionLine> Lines)
{
    /// <summary>Where a line stands, for messages: <c>file:12</c>.</summary>
    public string Where(SessionLine line) => $"{FileName}:{line.LineNumber}";
}
