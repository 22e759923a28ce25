namespace HalvoCompanion.Desktop.Control;

/// <summary>Where a control connection comes from (<c>--control</c>): standard input and output, or a Unix socket.</summary>
public sealed record ControlAddress(string? SocketPath)
{
    public const string Forms = "stdio or unix:PATH";

    public static ControlAddress Stdio { get; } = new((string?)null);

    public bool IsStdio => SocketPath is null;

    /// <summary>Reads <c>stdio</c> or <c>unix:PATH</c>; throws <see cref="FormatException"/> with the user's message.</summary>
    public static ControlAddress Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text == "stdio")
        {
            return Stdio;
        }

        if (text.StartsWith("unix:", StringComparison.Ordinal) && text.Length > "unix:".Length)
        {
            return new ControlAddress(text["unix:".Length..]);
        }

        // Only local connections exist: nothing of the app listens on a network port.
        throw new FormatException($"--control needs {Forms} (a Unix socket's path), not '{text}'.");
    }

    public override string ToString() => SocketPath is null ? "stdio" : "unix:" + SocketPath;
}
