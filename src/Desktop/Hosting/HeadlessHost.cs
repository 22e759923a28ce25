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
            if (!AppHost.LoadFirstScene(engine, options.Scene))
            {
                return 2;
            }

            engine.Run(options.Frames ?? 1);
            output.WriteLine($"Active scene: {engine.Scenes.ActiveScene?.Name}");
            return 0;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
