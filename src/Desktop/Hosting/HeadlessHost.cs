using System.Diagnostics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Runs the app with no window at a fixed step, the log going to standard output.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, TextWriter output)
    {
        var sink = new ConsoleLogSink(output);
        Log.AddSink(sink);
        try
        {
            var engine = AppHost.CreateEngine(FrameClock.Fixed());
            DesktopBrowser.Install(engine);
            if (!AppHost.LoadFirstScene(engine, options.Scene))
            {
                return 2;
            }

            int frames = options.Frames ?? 1;
            if (options.ReportAllocations || options.ReportFrameTimes)
            {
                var meter = options.ReportAllocations ? new AllocationMeter(frames) : null;
                var times = options.ReportFrameTimes ? FrameTimes.SecondHalfOf(frames) : null;
                for (int frame = 0; frame < frames && !engine.IsQuitRequested; frame++)
                {
                    meter?.BeforeFrame(frame);
                    long start = Stopwatch.GetTimestamp();
                    engine.Step();
                    times?.Record(frame, Stopwatch.GetTimestamp() - start);
                }

                if (meter is not null)
                {
                    output.WriteLine(meter.Report());
                }

                if (times is not null)
                {
                    output.WriteLine(times.Report());
                }
            }
            else
            {
                engine.Run(frames);
            }

            string? active = engine.Scenes.ActiveScene?.Name;
            engine.Shutdown();
            DesktopBrowser.Close(engine);
            output.WriteLine($"Active scene: {active}");
            return 0;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
