/*
 * Reads the options into locals and then hands over to a single mode. The --text mode runs as soon
 * as the loop meets it; after the loop --startup comes first, then --reloads, then --see-through,
 * and with none of them set the three windows are compared. In the comparison each round runs the
 * windows in turn and adds to lists that share the round's index, from which the closing medians
 * are taken. An argument that is refused ends with code 64, and the other modes return the code
 * their own Run gives.
 */
using System.Diagnostics;
using System.Globalization;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Bench;

/// <summary>
/// Window benchmark: a bare window of the app's size and flags that only clears itself, a minimal program
/// drawing the glasses' view content straight into its window (<see cref="MinimalView"/>), then the app's
/// window through its start-up into Main Scene, one after the other in one process, uncapped by default.
/// Each round prints the frame rates, mean and 99th-percentile frame times, the process's CPU time per
/// frame and the ratios of the means; the last line gives the medians over the rounds, as other work on
/// the machine moves single figures, and the app's CPU time per frame against the minimal program's,
/// which that work moves least.
/// </summary>
public static class Program
{
    // Start-up at the fixed step reaches Main Scene within this many frames (the README's screenshot run).
    private const int StartupFrames = 720;

    public static int Main(string[] args)
    {
        int rounds = 3;
        // Stays null unless given, as the default depends on the mode: 1200 for --see-through, 300
        // for the comparison.
        int? frames = null;
        bool seeThrough = false;
        bool turning = false;
        int? reloads = null;
        bool collect = false;
        string backdrop = GeneratedRooms.Office.Name;
        int cap = 0;
        int width = 1600;
        int height = 900;
        int? startups = null;
        string? against = null;
        var appEnvironment = new List<string>();
        // An option with a value moves i on to that value, and the loop's own step then reaches
        // the next option: for "--rounds 5 --turning", i goes from 0 to 1 inside Number and to 2
        // here.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds":
                    rounds = Number(args, ref i);
                    break;
                case "--frames":
                    frames = Number(args, ref i);
                    break;
                case "--see-through":
                    seeThrough = true;
                    break;
                case "--turning":
                    turning = true;
                    break;
                case "--backdrop":
                    // The index has moved by the time the message is built, so args[i] there is
                    // the refused room name and not the option.
                    if (GeneratedRooms.Find(args[++i]) is not { } room)
                    {
                        Console.Error.WriteLine($"--backdrop needs {string.Join(", ", GeneratedRooms.All.Select(r => r.Name))}, not '{args[i]}'.");
                        return 64;
                    }

                    backdrop = room.Name;
                    break;
                case "--reloads":
                    reloads = Number(args, ref i);
                    break;
                case "--collect":
                    collect = true;
                    break;
                case "--cap":
                    cap = Number(args, ref i);
                    break;
                case "--startup":
                    startups = Number(args, ref i);
                    break;
                case "--against":
                    // Made absolute here, so the path means the same wherever it is used later.
                    against = Path.GetFullPath(args[++i]);
                    break;
                case "--app-env":
                    appEnvironment.Add(args[++i]);
                    break;
                case "--text":
                    // Uses the size read so far: "--window 800x600 --text" draws at 800x600, while
                    // options after --text are not read.
                    TextCost(width, height);
                    return 0;
                case "--window":
                    // Expects a lower-case x between two whole numbers: "1280x720" gives 1280 and
                    // 720.
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("Usage: bench/Window --startup N [--against APP.dll] [--app-env NAME=VALUE] [--window WxH] | [--rounds N] [--frames N] [--cap FPS] [--window WxH] [--turning] | --text | --reloads N [--collect] [--window WxH] | --see-through [--backdrop ROOM] [--turning] [--rounds N] [--frames N] [--window WxH]");
                    return 64;
            }
        }

        // The pattern asks whether the option was given, not whether its number is above zero, so
        // a count of 0 still selects the mode.
        if (startups is int starts)
        {
            return StartupTimes.Run(width, height, starts, against, appEnvironment);
        }

        if (reloads is int loads)
        {
            // The 120 is the number of frames that pass before the first reload.
            return SceneReloads.Run(width, height, 120, loads, collect);
        }

        if (seeThrough)
        {
            return SeeThroughCost.Run(width, height, rounds, frames ?? 1200, backdrop, turning, StartupFrames);
        }

        int measured = frames ?? 300;

        Console.WriteLine($"Window {width}x{height}, flags {WindowHost.WindowFlags}, cap {(cap == 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture))}, {measured} frames measured per window, {rounds} rounds, {(turning ? "the head turning every frame" : "the head still")}");
        var bare = new List<FrameTimes>();
        var minimal = new List<FrameTimes>();
        var app = new List<FrameTimes>();
        var toBare = new List<double>();
        var toMinimal = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            // Raylib keeps one global window per process, so each run has to close its window
            // before the next one opens.
            var b = RunBare(width, height, cap, measured);
            var m = MinimalView.Run(width, height, cap, measured);
            var a = RunApp(width, height, cap, measured, turning);
            bare.Add(b);
            minimal.Add(m);
            app.Add(a);
            // Ratios are taken within a round, between runs made close together: a mean of 3 ms
            // for the app and 2 ms for the bare window gives 1.50x.
            toBare.Add(a.MeanMilliseconds / b.MeanMilliseconds);
            toMinimal.Add(a.MeanMilliseconds / m.MeanMilliseconds);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Round {round}: {Figures("bare", b)} | {Figures("minimal", m)} | {Figures("app", a)} | app/bare {toBare[^1]:0.00}x, app/minimal {toMinimal[^1]:0.00}x"));
        }

        // The frame time ratios are medians of the rounds' ratios: 2.0, 2.4 and 2.1 give 2.10x.
        // The CPU ratio is worked out the other way, as one median divided by another.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Median: {MedianFigures("bare", bare)} | {MedianFigures("minimal", minimal)} | {MedianFigures("app", app)} | app/bare {Median(toBare):0.00}x, app/minimal {Median(toMinimal):0.00}x (range {toMinimal.Min():0.00}–{toMinimal.Max():0.00}), in CPU time {Median(app.Select(t => t.ProcessorMillisecondsPerFrame)) / Median(minimal.Select(t => t.ProcessorMillisecondsPerFrame)):0.00}x"));
        return 0;
    }

    private static string Figures(string name, FrameTimes t) =>
        string.Create(CultureInfo.InvariantCulture, $"{name} {t.FramesPerSecond:0.0} fps (mean {t.MeanMilliseconds:0.00} ms, p99 {t.P99Milliseconds:0.00} ms, CPU {t.ProcessorMillisecondsPerFrame:0.0} ms)");

    /// <summary>
    /// Takes the median of each figure separately, so the frame rate and the p99 on one line may
    /// come from different rounds.
    /// </summary>
    private static string MedianFigures(string name, List<FrameTimes> runs) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{name} {Median(runs.Select(t => t.FramesPerSecond)):0.0} fps (mean {Median(runs.Select(t => t.MeanMilliseconds)):0.00} ms, p99 {Median(runs.Select(t => t.P99Milliseconds)):0.00} ms, CPU {Median(runs.Select(t => t.ProcessorMillisecondsPerFrame)):0.0} ms)");

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. An odd count gives the middle
    /// value (5, 1, 3 gives 3), an even one the mean of the two middle values (1, 2, 4, 9 gives 3).
    /// At least one value is needed.
    /// </summary>
    private static double Median(IEnumerable<double> figures)
    {
        var values = figures.Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
    }

    // The main thread's cost of drawing known text, per glyph: what the window's panels pay for their labels and log.
    private static void TextCost(int width, int height)
    {
        const string line = "[Info] [MrModeSwitcher] ConnectionStateChanged Connected 0123456789";
        const int lines = 200;
        const int frames = 200;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(width, height, "Text cost");
        try
        {
            // Declared inside the try block, so it is disposed before the finally block closes the
            // window it draws in.
            using var text = HalvoCompanion.Desktop.Text.TextRenderer.Create();
            long drawing = 0;
            // The first 20 frames are drawn like the rest but left out of the sum, so first-use
            // costs don't count.
            for (int frame = 0; frame < frames + 20; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // The clock covers just the Draw calls: clearing comes before it, and EndDrawing,
                // which presents the frame, comes after the reading.
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < lines; i++)
                {
                    text.Draw(line, new System.Numerics.Vector2(10, (i * 4) % height), 15f, Color.White);
                }

                if (frame >= 20)
                {
                    drawing += Stopwatch.GetTimestamp() - start;
                }

                Raylib.EndDrawing();
            }

            // Ticks become nanoseconds, then are shared among the glyphs: 200 frames of 200 lines
            // of 67 characters are 2,680,000 glyphs, so 268 ms of drawing is 100 ns each. The cast
            // keeps the product out of int arithmetic.
            double perGlyph = drawing * 1e9 / Stopwatch.Frequency / ((double)frames * lines * line.Length);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Text: {perGlyph:0.0} ns per glyph on the main thread ({lines} lines of {line.Length} characters a frame, {frames} frames)"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static FrameTimes RunBare(int width, int height, int cap, int measured)
    {
        const int warmup = 60;
        var times = new FrameTimes(warmup, measured);
        var background = new Color(40, 42, 48, 255);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(width, height, "Bare window");
        // A target of 0 leaves Raylib without a frame cap.
        Raylib.SetTargetFPS(cap);
        try
        {
            long start = Stopwatch.GetTimestamp();
            // Closing the window ends the loop early, and the result then holds fewer frames than
            // asked for.
            for (int frame = 0; frame < warmup + measured && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                Raylib.EndDrawing();
                // One reading ends this frame and starts the next, so the intervals join without
                // gaps and the cost of Record falls into the following frame.
                long now = Stopwatch.GetTimestamp();
                times.Record(frame, now - start);
                start = now;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return times;
    }

    /// <summary>
    /// Runs the whole app for 720 start-up frames plus the measured ones, 1020 by default.
    /// StartupFrames goes to the timer, the frame total and the head turning alike, and the three
    /// must agree for the measured stretch to begin after start-up.
    /// </summary>
    private static FrameTimes RunApp(int width, int height, int cap, int measured, bool turning)
    {
        var times = new FrameTimes(StartupFrames, measured);
        var options = new HostOptions { Frames = StartupFrames + measured, FrameCap = cap, WindowWidth = width, WindowHeight = height };
        var output = new StringWriter();
        int code = WindowHost.Run(options, output, times, turning ? new HeadTurning(StartupFrames) : null);
        // Without TrimEnd the final line break would leave an empty last piece, and the check
        // below would fail on a good run.
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        // A run that failed or stopped in another scene would give figures for the wrong content,
        // so it throws and ends the benchmark.
        if (code != 0 || last != $"Active scene: {AppScenes.MainScene}")
        {
            throw new InvalidOperationException($"The app's run did not end in {AppScenes.MainScene} (exit code {code}): {last}");
        }

        return times;
    }

    /// <summary>
    /// Moves i to the option's value and parses it. NumberStyles.None takes digits alone, so "-5",
    /// "+5" and " 5" throw, while "0" passes.
    /// </summary>
    private static int Number(string[] args, ref int i) => int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
}
