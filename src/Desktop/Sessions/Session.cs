namespace HalvoCompanion.Desktop.Sessions;

/// <summary>A session read from a file (or recorded): its lines in the order they run.</summary>
internal sealed record Session(string FileName, IReadOnlyList<SessionLine> Lines)
{
    /// <summary>The number of a recording's last line, left out because the file ends in the middle of it.</summary>
    public int? CutLine { get; init; }

    /// <summary>Whether the app recorded it: recordings carry every frame's time.</summary>
    public bool IsRecording => Lines.Any(l => l is FrameTimeLine);

    /// <summary>Where a line stands, for messages: <c>file:12</c>.</summary>
    public string Where(SessionLine line) => $"{FileName}:{line.LineNumber}";

    /// <summary>For a recording that has no closing line, where it was cut off; null for any other session.</summary>
    public string? CutOff()
    {
        if (!IsRecording || Lines[^1] is EndLine)
        {
            return null;
        }

        var last = Lines.Last(l => l is FrameTimeLine).Stamp;
        return CutLine is int line
            ? $"{FileName}:{line}: the recording was cut off in the middle of this line, after frame {last}; it plays up to there."
            : $"{FileName}: the recording was cut off after frame {last}: it has no closing line (\"{last} {EndLine.Word}\"); it plays up to there.";
    }
}
