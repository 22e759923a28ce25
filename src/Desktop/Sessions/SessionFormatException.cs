namespace HalvoCompanion.Desktop.Sessions;

/// <summary>One malformed line: its file, its number and what was expected there.</summary>
internal readonly record struct SessionError(string FileName, int LineNumber, string Message)
{
    /// <summary><c>file:12: message</c>, or <c>file: message</c> for the file as a whole (line 0).</summary>
    public override string ToString() => LineNumber > 0 ? $"{FileName}:{LineNumber}: {Message}" : $"{FileName}: {Message}";
}

/// <summary>A session file that cannot run, with every malformed line it has, found before anything runs.</summary>
internal sealed class SessionFormatException : FormatException
{
    public SessionFormatException(IReadOnlyList<SessionError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<SessionError> Errors { get; }
}
