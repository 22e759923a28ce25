namespace HalvoCompanion.Browser;

/// <summary>
/// Chromium is started through a small shell guard that gives it a process group of its own and ends
/// that whole group once the app is gone, however the app ended (kill -9 included) and whoever runs it:
/// a killed app can never leave a browser running. The guard polls the app once a second.
/// </summary>
internal static class ChromiumGuard
{
    public const string AppVariable = "HALVO_GUARD_APP";
    public const string BrowserVariable = "HALVO_GUARD_BROWSER";

    private const string Script = """
        #!/bin/sh
        app="$HALVO_GUARD_APP"
        browser="$HALVO_GUARD_BROWSER"
        unset HALVO_GUARD_APP HALVO_GUARD_BROWSER
        if command -v setsid >/dev/null 2>&1; then
            setsid "$browser" "$@" &
            group="-$!"
        else
            "$browser" "$@" &
            group="$!"
        fi
        leader=$!
        trap 'kill -TERM "$group" 2>/dev/null' TERM INT HUP
        (
            while kill -0 "$app" 2>/dev/null && kill -0 "$leader" 2>/dev/null; do sleep 1; done
            kill -KILL "$group" 2>/dev/null
        ) &
        watcher=$!
        while :; do
            wait "$leader"
            status=$?
            kill -0 "$leader" 2>/dev/null || break
        done
        kill "$watcher" 2>/dev/null
        exit "$status"

        """;

    /// <summary>Writes the guard into <paramref name="directory"/> (the run's own temporary folder) and returns its path.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static string Write(string directory)
    {
        var path = Path.Combine(directory, "browser-guard.sh");
        File.WriteAllText(path, Script.ReplaceLineEndings("\n"));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public static Dictionary<string, string> Environment(string executable) => new()
    {
        [AppVariable] = System.Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [BrowserVariable] = executable,
    };
}
