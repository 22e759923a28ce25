using System.Diagnostics;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>The app run headless as its own process, its standard output as lines.</summary>
internal static class HeadlessApp
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "HalvoCompanion.dll");

    /// <summary>The run's output lines, trimmed; fails the test unless it ends with exit code 0 within two minutes.</summary>
    public static string[] Lines(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path, "--headless", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The headless run did not end within two minutes.");
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors.Result}");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
