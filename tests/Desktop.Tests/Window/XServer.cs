using System.Diagnostics;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The X server for the tests that open a real window: the one in DISPLAY, or else a virtual one
/// started for this test run when Xvfb is installed.
/// </summary>
internal static class XServer
{
    private static readonly Lazy<string?> LazyDisplay = new(Find);
    private static Process? _xvfb;

    public static string? Display => LazyDisplay.Value;

    public static string? WhyUnavailable => Display is null
        ? "No X server: DISPLAY is not set and Xvfb is not installed; scripts/test.sh installs it and runs the tests under xvfb-run."
        : null;

    private static string? Find()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            return display;
        }

        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return null;
        }

        // -displayfd picks a free display and writes its number once the server is ready.
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        string? number = _xvfb?.StandardOutput.ReadLine();
        if (_xvfb is null || string.IsNullOrWhiteSpace(number))
        {
            return null;
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
            }
        };
        return ":" + number.Trim();
    }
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
