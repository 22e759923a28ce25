/*
 * Times programs from outside, each as its own dotnet process, by watching their standard output.
 * Run finds the builds under the repository root, lists the programs with their arguments, and
 * calls Measure for each one in every round. The lists starts, times and medians share one index,
 * with bare at 0, app at 1 and the optional other build at 2, and the ratios rely on that order. A
 * missing build returns 66 before anything is started, and a program that shows no frame ends the
 * run with 1.
 */
using System.Diagnostics;
using System.Globalization;
using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Bench;

/// <summary>
/// From a process's start to its window's first presented frame: the bare window program and the app
/// (Main Scene) started one after the other, each round in turn, and optionally another build of the app
/// (<c>--against DLL</c>) in the same rounds, as the machine's load moves single figures. The start is
/// read just before the process is started, the frame when the program's line saying it presented its first frame arrives.
/// </summary>
internal static class StartupTimes
{
    // Enough frames that each program reaches its loop, few enough that it ends soon after.
    private const int Frames = 5;

    // What the app and the bare program write once their first frame is presented.
    private const string FirstFrameLine = "showed its first frame";

    public static int Run(int width, int height, int rounds, string? against, IReadOnlyList<string> appEnvironment)
    {
        string root = RepositoryRoot();
        string bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/HalvoCompanion.Bench.BareWindow.dll");
        string app = Path.Combine(root, "src/Desktop/bin/Release/net10.0/HalvoCompanion.dll");
        foreach (string program in (string[])(against is null ? [bare, app] : [bare, app, against]))
        {
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"{program} is not built: scripts/bench-window.sh builds it.");
                return 66;
            }
        }

        // Shared by the app and the --against build, so both open the same scene at the same size
        // for as many frames.
        string[] appArguments = ["--scene", "Main Scene", "--window", $"{width}x{height}", "--frames", Frames.ToString(CultureInfo.InvariantCulture)];
        // The extra environment goes to the app's entry alone, so with --against the two builds
        // can be compared with a setting on one side. The bare program gets the window flags as a
        // plain number.
        var starts = new List<(string Name, string[] Arguments, IReadOnlyList<string> Environment)>
        {
            ("bare", [bare, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture),
                ((uint)WindowHost.WindowFlags).ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture)], []),
            ("app", [app, .. appArguments], appEnvironment),
        };
        // Added last so that bare and app keep indexes 0 and 1.
        if (against is not null)
        {
            starts.Add(("against", [against, .. appArguments], []));
        }

        Console.WriteLine($"Start to first frame, window {width}x{height}, {rounds} rounds{(appEnvironment.Count > 0 ? ", the app with " + string.Join(" ", appEnvironment) : "")}");
        var times = starts.Select(_ => new List<double>()).ToArray();
        for (int round = 1; round <= rounds; round++)
        {
            var line = new List<string>();
            for (int i = 0; i < starts.Count; i++)
            {
                // A null means the line never came. The run stops there without medians, as the
                // lists would no longer hold one figure per round.
                if (Measure(starts[i].Arguments, starts[i].Environment) is not double milliseconds)
                {
                    Console.Error.WriteLine($"The {starts[i].Name} window showed no frame: dotnet {string.Join(" ", starts[i].Arguments)}");
                    return 1;
                }

                times[i].Add(milliseconds);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"{starts[i].Name} {milliseconds:0} ms"));
            }

            // The last entries are this round's own: 900 ms for the app and 300 ms for bare print
            // 3.00x.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Round {round}: {string.Join(" | ", line)} | app/bare {times[1][^1] / times[0][^1]:0.00}x"));
        }

        var medians = times.Select(Median).ToArray();
        var summary = starts.Select((s, i) => string.Create(CultureInfo.InvariantCulture, $"{s.Name} {medians[i]:0} ms")).ToList();
        // A ratio of the two medians, which can differ from the median of the ratios printed per
        // round.
        summary.Add(string.Create(CultureInfo.InvariantCulture, $"app/bare {medians[1] / medians[0]:0.00}x"));
        if (against is not null)
        {
            summary.Add(string.Create(CultureInfo.InvariantCulture, $"against/bare {medians[2] / medians[0]:0.00}x"));
        }

        Console.WriteLine($"Median: {string.Join(" | ", summary)}");
        return 0;
    }

    /// <summary>
    /// Runs one program to its end and returns the milliseconds from just before its start to its
    /// first-frame line, or null if it ended without writing that line.
    /// </summary>
    private static double? Measure(string[] arguments, IReadOnlyList<string> environment)
    {
        // Redirecting output and setting environment variables both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        foreach (string variable in environment)
        {
            // Splits at the first equals sign, so a value may contain more of them: "A=b=c" sets A
            // to "b=c". Each entry must have one.
            int equals = variable.IndexOf('=', StringComparison.Ordinal);
            info.Environment[variable[..equals]] = variable[(equals + 1)..];
        }

        long shown = 0;
        // Read before Process.Start, so the cost of creating the process and loading the runtime
        // is part of the figure.
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains(FirstFrameLine, StringComparison.Ordinal) == true)
            {
                // The handler runs on another thread. The exchange writes only while shown is
                // still 0, so the first matching line sets the time and later ones leave it alone.
                Interlocked.CompareExchange(ref shown, Stopwatch.GetTimestamp(), 0);
            }
        };
        // Error output is read and dropped; left unread, a full pipe could block the program.
        process.ErrorDataReceived += (_, _) => { };
        // Reading begins once the handlers are attached, so no line arrives unseen.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Without a timeout this also waits for the redirected output to be read to its end, so
        // shown is final below. It also keeps programs from overlapping.
        process.WaitForExit();
        return shown == 0 ? null : Stopwatch.GetElapsedTime(start, shown).TotalMilliseconds;
    }

    /// <summary>
    /// Climbs from the folder of the running benchmark to the first one holding the solution file,
    /// so the result doesn't depend on the current directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "HalvoCompanion.sln")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException($"No HalvoCompanion.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Sorts a copy and needs at least one figure. For an even count it averages the middle two:
    /// 300, 320, 340 and 500 give 330, so one slow start hardly moves it.
    /// </summary>
    private static double Median(List<double> figures)
    {
        var values = figures.Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
    }
}
