using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The X servers of the tests that open a real window: the one in DISPLAY (or one started for the test
/// run) for the test process's own window, and a private one for each app a test starts, so apps of
/// tests that run in parallel never see each other's windows, pointer or keys.
/// </summary>
internal static class XServer
{
    private static readonly Lazy<string?> LazyDisplay = new(FindShared);
    private static readonly string? Xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "Xvfb"))
        .FirstOrDefault(File.Exists);

    public static string? Display => LazyDisplay.Value;

    public static string? WhyUnavailable => Display is null
        ? "No X server: DISPLAY is not set and Xvfb is not installed; scripts/test.sh installs it and runs the tests under xvfb-run."
        : null;

    /// <summary>A server of its own when Xvfb is installed; else the shared one, which then serves one app at a time only safely.</summary>
    public static PrivateXServer? StartPrivate() => Xvfb is null ? null : PrivateXServer.Start(Xvfb);

    private static string? FindShared()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            return display;
        }

        if (Xvfb is null)
        {
            return null;
        }

        var server = PrivateXServer.Start(Xvfb);
        return server?.Display;
    }
}

/// <summary>A virtual X server of the screen size the tests expect, ended when disposed or with the test process.</summary>
internal sealed partial class PrivateXServer : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _process;

    private PrivateXServer(Process process, string display)
    {
        _process = process;
        Display = display;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
    }

    public string Display { get; }

    public static PrivateXServer? Start(string xvfb)
    {
        // Servers of other sandboxes on this machine may hold the low numbers where our lock files cannot
        // see them (their abstract sockets are shared), and a client would reach theirs: so a random high
        // number, and a connection to make sure the server there is this one.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int number = Random.Shared.Next(1000, 60000);
            if (TryStart(xvfb, number) is { } server)
            {
                return server;
            }
        }

        return null;
    }

    private static PrivateXServer? TryStart(string xvfb, int number)
    {
        // With -displayfd it writes the number once it is ready for clients; -noreset keeps it from
        // restarting, and refusing clients meanwhile, each time its last client has left.
        var process = Process.Start(new ProcessStartInfo(xvfb, [$":{number}", "-displayfd", "1", "-noreset", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        if (process is null)
        {
            return null;
        }

        // Its complaints are of no interest, but an unread pipe that fills would stop it.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var server = new PrivateXServer(process, $":{number}");
        if (string.IsNullOrWhiteSpace(process.StandardOutput.ReadLine()) || !Answers(server.Display))
        {
            server.Dispose();
            return null;
        }

        return server;
    }

    private static bool Answers(string display)
    {
        nint connection = XTest.XOpenDisplay(display);
        if (connection == 0)
        {
            return false;
        }

        _ = XTest.XCloseDisplay(connection);
        return true;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        OnExit(null, EventArgs.Empty);
        _process.Dispose();
    }

    private void OnExit(object? sender, EventArgs e)
    {
        try
        {
            if (!_process.HasExited)
            {
                // Asked to end, it removes its lock file; one killed outright leaves it behind, and two
                // servers starting at once can both take over a stale lock and serve the same display.
                if (Terminate(_process.Id, SigTerm) != 0 || !_process.WaitForExit(TimeSpan.FromSeconds(5)))
                {
                    _process.Kill();
                }

                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int pid, int signal);
}

/// <summary>A test that opens a real window; skipped, saying why, only when no X server can be found.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.WhyUnavailable is { } why)
        {
            Skip = why;
        }
    }
}

/// <summary>A table of cases that open a real window; skipped, saying why, only when no X server can be found.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.WhyUnavailable is { } why)
        {
            Skip = why;
        }
    }
}
