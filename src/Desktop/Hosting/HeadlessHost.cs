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
            var engine = AppHost.CreateEngine(FrameClock.Fixed());
            time.Follow(engine.Clock);
            DesktopBrowser.Install(engine);
            if (!AppHost.LoadFirstScene(engine, options.Scene))
            {
                return 2;
            }

            int frames = options.Frames ?? 1;
            if (options.ReportAllocations)
            {
                var meter = new AllocationMeter(frames);
                for (int frame = 0; frame < frames && !engine.IsQuitRequested; frame++)
                {
                    meter.BeforeFrame(frame);
                    engine.Step();
                }

                output.WriteLine(meter.Report());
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
            FileLogSink.Detach(file);
        }
    }
}
