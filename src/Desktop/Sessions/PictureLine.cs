namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>expect picture FILE [within P%]</c>: the glasses' view after this frame matches the stored PNG, with at most
/// P % of its pixels differing by more than a small colour tolerance. A relative file lies beside the session's.
/// Only the window has a view to compare.
/// </summary>
internal sealed record PictureLine(string File, double Percent) : SessionLine
{
    /// <summary>Enough for a few edge pixels that another rasteriser rounds the other way, too few for a changed object.</summary>
    public const double DefaultPercent = 1;

    public override string Command => "expect picture " + SessionText.Quote(File)
        + (Percent == DefaultPercent ? "" : $" within {SessionText.Number(Percent)}%");

    /// <summary>The stored picture's path: relative to the folder of the session that names it.</summary>
    public string StoredPath(string sessionFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(sessionFile)) ?? "", File);

    /// <summary>Each picture line of <paramref name="sessions"/>, as an error: a run without a window has no view to compare.</summary>
    public static IReadOnlyList<SessionError> WithoutWindow(IEnumerable<Session> sessions) =>
    [
        .. sessions.SelectMany(s => s.Lines.OfType<PictureLine>().Select(l => new SessionError(
            s.FileName, l.LineNumber, "expect picture compares the glasses' view of the window, and a headless run has none: run it without --headless (under xvfb-run -a without a display)"))),
    ];
}
