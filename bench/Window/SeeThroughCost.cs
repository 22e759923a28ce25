using System.Globalization;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Bench;

/// <summary>
/// What the see-through preview adds to a frame of the app's window in Main Scene: one uncapped run per
/// round that flips the view between "display" and "see-through" every few frames, so both views share
/// the run's conditions, and compares the median frame time of each. The goal is at most 10 % with the head still, 5 % while it turns.
/// </summary>
internal static class SeeThroughCost
{
    private const double StillGoalPercent = 10;
    private const double TurningGoalPercent = 5;

    public static int Run(int width, int height, int rounds, int measured, string backdrop, bool turning, int startupFrames)
    {
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"See-through preview: window {width}x{height}, room {backdrop}, head {(turning ? "turning every frame" : "still")}, cap none, view flipped every {ViewAlternation.Block} frames, {measured} frames measured after {ViewAlternation.WarmUp} to warm up, {rounds} rounds"));
        var added = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            var run = RunOnce(width, height, measured, backdrop, turning, startupFrames);
            double display = run.DisplayMedianMilliseconds;
            double seeThrough = run.SeeThroughMedianMilliseconds;
            double percent = ((seeThrough / display) - 1) * 100;
            added.Add(percent);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Round {round}: display median {display:0.00} ms ({run.DisplayFrames} frames) | see-through median {seeThrough:0.00} ms ({run.SeeThroughFrames} frames) | added {percent:+0.0;-0.0} % | main thread bytes over them: display {run.DisplayAllocated}, see-through {run.SeeThroughAllocated}"));
        }

        double goal = turning ? TurningGoalPercent : StillGoalPercent;
        var sorted = added.Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Median added by see-through: {median:+0.0;-0.0} % (goal: at most {goal:0} %){(median <= goal ? "" : " MISSED")}"));
        return 0;
    }

    private static ViewAlternation RunOnce(int width, int height, int measured, string backdrop, bool turning, int startupFrames)
    {
        var alternation = new ViewAlternation(startupFrames, measured, turning);
        var options = new HostOptions
        {
            // One frame past the measured ones: the hook closes the last measured frame's time as it begins.
            Frames = startupFrames + ViewAlternation.WarmUp + measured + 1,
            FrameCap = 0,
            WindowWidth = width,
            WindowHeight = height,
            SeeThrough = new SeeThroughSettings { View = GlassesViewMode.Display, Backdrop = backdrop },
        };
        var output = new StringWriter();
        int code = WindowHost.Run(options, output, null, alternation);
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        if (code != 0 || last != $"Active scene: {AppScenes.MainScene}")
        {
            throw new InvalidOperationException($"The app's run did not end in {AppScenes.MainScene} (exit code {code}): {last}");
        }

        if (turning && !alternation.HeadTurned)
        {
            throw new InvalidOperationException("The head did not turn: the measurement would be of a still head.");
        }

        return alternation;
    }
}
