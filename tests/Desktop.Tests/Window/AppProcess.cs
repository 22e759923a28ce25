using System.Diagnostics;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Runs the desktop app as its own process on the test's X server, as a user would start it.</summary>
internal static class AppProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static Outcome Run(params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "HalvoCompanion.dll");
        var start = new ProcessStartInfo("dotnet", [app, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.Environment["DISPLAY"] = XServer.Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within two minutes: {string.Join(' ', args)}");
        }

        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
