/*
 * Runs the built app as a separate process, to check that headless runs repeat the same log
 * without a browser and that killing the app also ends the browser it started. The kill test
 * collects the ids of the processes under the app, kills the app alone and then watches those ids.
 * What is running is read from Linux's /proc: Stat parses one process, Below walks from a parent
 * to its descendants, and Until polls such checks against a deadline.
 */
using System.Diagnostics;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>The app as its own process: whether its browser starts, and that it never outlives the app.</summary>
public class BrowserLifetimeAppTests
{
    private static string App => Path.Combine(AppContext.BaseDirectory, "HalvoCompanion.dll");

    [Fact]
    public void Two_headless_runs_write_the_same_log_and_start_no_browser()
    {
        // Long enough (close to three hours of app time, seconds of real time) for a browser to start and a page to fail.
        var first = RunHeadless("--frames", "600000");
        var second = RunHeadless("--frames", "600000");

        // Compares line by line and in order, so the log may hold nothing that varies between
        // runs, such as a process id or the time of day.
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
        // The redirected pipes have to be drained even though nobody reads the text: once a pipe
        // is full, the app would block on its next write.
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        // Declared outside the try so that the clean-up can still reach the processes found before
        // a failed check.
        List<int> browser = [];
        try
        {
            // Main Scene's panels load their pages, which starts the browser under the app.
            Until(() => (browser = Below(app.Id)).Any(pid => Name(pid).Contains("chrom", StringComparison.Ordinal)), "the browser to start under the app", 90);
            // Chromium splits into several processes, so the list is taken again once at least two
            // show. It must be complete before the kill: orphans get another parent, and Below
            // could no longer find them from the app's id.
            Until(() => (browser = Below(app.Id)).Count(pid => Name(pid).Contains("chrom", StringComparison.Ordinal)) >= 2, "the browser's own processes", 30);

            // Only the app is killed; killing the whole tree would end the browser too and prove
            // nothing.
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
                // A process can end between the Alive check and the kill. GetProcessById then
                // throws ArgumentException, or Kill InvalidOperationException, and nothing is left
                // to do.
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

    private static string[] RunHeadless(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [App, "--headless", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills a pipe nobody reads would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The headless run did not end within two minutes.");
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors.Result}");
        // Empty lines are dropped, so the last element is the last line with text even when the
        // output ends in a line break.
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static void Until(Func<bool> done, string what, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the deadline, so it gets at least one try and a
            // success ends the wait at once.
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Waited {seconds} s for {what}.");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// State Z is a process that has ended but whose parent has not collected it yet. It still has
    /// a /proc entry, so the state has to be checked as well.
    /// </summary>
    private static bool Alive(int pid) => Stat(pid) is { } stat && stat.State != "Z";

    private static string Name(int pid)
    {
        try
        {
            // Linux cuts this name to 15 characters: chromium-headless-shell reads as
            // chromium-headle, which is why callers look for a part of it.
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
            // The name in parentheses may itself hold spaces or parentheses, so splitting starts
            // after the last one. "42 (a b) S 7 …" leaves "S 7 …": state S, parent 7.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (fields[0], int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Every living process under <paramref name="root"/>, read from /proc.</summary>
    private static List<int> Below(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(dir), out int pid) && Stat(pid) is { State: not "Z" } stat)
            {
                parents[pid] = stat.Parent;
            }
        }

        var below = new List<int>();
        var next = new Queue<int>([root]);
        // Breadth first, without the root itself: if 20 is a child of 10 and 30 a child of 20,
        // root 10 gives 20 and then 30.
        while (next.TryDequeue(out int parent))
        {
            foreach (var (pid, ppid) in parents)
            {
                if (ppid == parent)
                {
                    below.Add(pid);
                    next.Enqueue(pid);
                }
            }
        }

        return below;
    }
}
