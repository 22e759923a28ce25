namespace HalvoCompanion.Desktop.Scripts;

/// <summary>How one script's worker ended: its exit code, everything it wrote, and how long it took.</summary>
internal sealed record WorkerOutcome(string File, int ExitCode, string Output, string Errors, TimeSpan Time)
{
    private const string FailedPrefix = "FAILED ";

    public bool Passed => ExitCode == 0;

    /// <summary>Each line that did not hold, as <c>file:line: command: what was seen</c>.</summary>
    public IReadOnlyList<string> Failures =>
    [
        .. Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(FailedPrefix, StringComparison.Ordinal)).Select(l => l[FailedPrefix.Length..]),
    ];

    /// <summary>Why it failed in one line: its first failed line, or how the worker ended when no line says.</summary>
    public string Reason => Failures is [var first, ..]
        ? first
        : $"{File}: the worker ended with exit code {ExitCode}" + (Errors.Trim() is { Length: > 0 } errors ? ": " + errors.Split('\n')[^1].Trim() : "");
}
