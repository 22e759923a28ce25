using System.Diagnostics;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Runs the app with no window at a fixed step, the log going to standard output.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, TextWriter output)
    {
        var time = new AppTime();
        if (!FileLogSink.Attach(options, time, out var file))
        {
            return 73;
        }

        var sink = new ConsoleLogSink(output);
        Log.AddSink(sink);
        try
        {
            var engine = AppHost.CreateEngine(FrameClock.Fixed(), options.Settings);
            time.Follow(engine.Clock);
            DesktopBrowser.Install(engine, options);
            if (!AppHost.LoadFirstScene(engine, options.Scene))
            {
                return 2;
            }

            int frames = options.Frames ?? 1;
            var meter = options.ReportAllocations ? new AllocationMeter(frames) : null;
            var times = options.ReportFrameTimes ? FrameTimes.SecondHalfOf(frames) : null;
            // Each frame's work is measured for the frame timings; headless, nothing measures the GPU.
            var timings = FrameTimingManager.Of(engine);
            for (int frame = 0; frame < frames && !engine.IsQuitRequested; frame++)
            {
                meter?.BeforeFrame(frame);
                long start = Stopwatch.GetTimestamp();
                timings.BeginFrame();
                engine.Step();
                timings.EndFrame();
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

            string? active = engine.Scenes.ActiveScene?.Name;
            engine.Shutdown();
            DesktopBrowser.Close(engine);
            output.WriteLine($"Active scene: {active}");
            return 0;
        }
        finally
        {
            Log.RemoveSink(sink);
            FileLogSink.Detach(file);
        }
    }
}
