namespace HalvoCompanion.Desktop.Sessions;

/// <summary>One malformed line: its file, its number and what was expected there.</summary>
public readonly record struct SessionError(string FileName, int LineNumber, string Message)
{
    public override string ToString() => $"{FileName}:{LineNumber}: {Message}";
}

/// <summary>A session file that cannot run, with every malformed line it has, found before anything runs.</summary>
public sealed class SessionFormatException : FormatException
{
    public SessionFormatException(IReadOnlyList<SessionError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<SessionError> Errors { get; }
}
