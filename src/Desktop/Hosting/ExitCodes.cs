namespace HalvoCompanion.Desktop.Hosting;

/// <summary>What the app's exit code tells a script that ran it; the numbers above 63 are the BSD sysexits ones.</summary>
internal static class ExitCodes
{
    public const int Success = 0;
    public const int ExpectationFailed = 1;
    public const int SceneNotLoaded = 2;
    public const int Usage = 64;
    public const int MalformedSession = 65;
    public const int NoDisplay = 69;
    public const int CannotCreateFile = 73;

    /// <summary>Every code with what it means, in the words --help and README use.</summary>
    public static IReadOnlyList<(int Code, string Meaning)> All { get; } =
    [
        (Success, "the run ended normally; a session held every expectation"),
        (ExpectationFailed, "a session's expectation did not hold (each failed line is printed), a script's worker outlasted --timeout or crashed, or the --screenshot could not be saved"),
        (SceneNotLoaded, "the first scene could not be loaded (an unknown --scene, for example)"),
        (Usage, "the command line is wrong: an unknown option or a bad value"),
        (MalformedSession, "a session file is malformed or cannot be read (missing, not a regular file, over 64 MB), or a headless run meets an expect picture line; nothing was run"),
        (NoDisplay, "the window cannot open: no display answers"),
        (CannotCreateFile, "the --log, --record or --artifacts file, or the --control socket, cannot be created (its folder missing, its path taken, for example; nothing was run), or the --report file cannot be written"),
    ];
}
