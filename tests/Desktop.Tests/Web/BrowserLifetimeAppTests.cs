using System.Diagnostics;
using HalvoCompanion.Desktop.Tests.Hosting;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>The app as its own process: whether its browser starts, and that it never outlives the app.</summary>
public class BrowserLifetimeAppTests
{
    private static string App => HeadlessApp.Path;

    [Fact]
    public void Two_headless_runs_write_the_same_log_and_start_no_browser()
    {
        // Long enough (close to three hours of app time, seconds of real time) for a browser to start and a page to fail.
        var first = HeadlessApp.Lines("--frames", "600000");
        var second = HeadlessApp.Lines("--frames", "600000");

        Assert.Equal(first, second);
        Assert.Equal("Active scene: Main Scene", first[^1]);
        Assert.DoesNotContain(first, l => l.Contains("Web view", StringComparison.Ordinal) || l.Contains("Chromium", StringComparison.Ordinal));
    }

    [Fact]
    public void The_browser_ends_with_the_app_when_the_app_is_killed()
    {
        var start = new ProcessStartInfo("dotnet", [App, "--headless", "--frames", "100000000", "--browser", HeadlessShell.Path()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var app = Process.Start(start)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        List<int> browser = [];
        try
        {
            // Main Scene's panels load their pages, which starts the browser under the app.
            Until(() => (browser = ProcessTree.Below(app.Id)).Any(pid => Name(pid).Contains("chrom", StringComparison.Ordinal)), "the browser to start under the app", 90);
            Until(() => (browser = ProcessTree.Below(app.Id)).Count(pid => Name(pid).Contains("chrom", StringComparison.Ordinal)) >= 2, "the browser's own processes", 30);

            app.Kill(entireProcessTree: false);
            // Timed: a browser that outlived the app holds the output open, which an untimed wait waits for.
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not end when killed");

            Until(() => browser.All(pid => !Alive(pid)), $"the browser's processes ({string.Join(", ", browser.Select(p => $"{p} {Name(p)}"))}) to end", 15);
        }
        finally
        {
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }

            // A failed run must not leave its browser behind for the rest of the suite.
            foreach (int pid in browser.Where(Alive))
            {
                try
                {
                    using var left = Process.GetProcessById(pid);
                    left.Kill();
                }
                catch (ArgumentException)
                {
                }
                catch (InvalidOperationException)
                {
                }
            }
        }
    }

    private static void Until(Func<bool> done, string what, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Waited {seconds} s for {what}.");
            Thread.Sleep(50);
        }
    }

    private static bool Alive(int pid) => Stat(pid) is { } stat && stat.State != "Z";

    private static string Name(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/comm").Trim();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static (string State, int Parent)? Stat(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (fields[0], int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
            return null;
        }
    }
}
