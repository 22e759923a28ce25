/*
 * Plays session scripts or recordings with no window and reduces their results to one exit code.
 * Run reads the sessions, attaches the optional log file and hands them one at a time to RunOne,
 * which builds a new engine, steps it until the session ends and shuts it down. The sessions share
 * one AppTime, pointed at each new engine's clock in turn, so the log file keeps following the
 * engine that runs.
 */
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Runs scripts (<c>--script</c>) and recordings (<c>--replay</c>) with no window, each in an app of its own.</summary>
public static class HeadlessSessionHost
{
    public static int Run(HostOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        IReadOnlyList<Session> sessions;
        try
        {
            // One of the two must be set, and Script wins over Replay. Malformed text ends the run
            // here, before a log file or an engine exists.
            sessions = SessionFiles.Read(options.Script ?? options.Replay!);
        }
        catch (SessionFormatException error)
        {
            Console.Error.WriteLine(error.Message);
            return SessionReport.Malformed;
        }

        var time = new AppTime();
        if (!FileLogSink.Attach(options, time, out var file))
        {
            return 73;
        }

        try
        {
            int worst = SessionReport.Passed;
            var summary = new SessionSummary();
            foreach (var session in sessions)
            {
                int exit = RunOne(session, options, output, time);
                summary.Add(exit);
                // The highest code wins whatever the order: a 1 after a 2 does not lower it. With
                // no sessions the result stays Passed.
                worst = Math.Max(worst, exit);
            }

            output.WriteLine(summary.Line());
            return worst;
        }
        finally
        {
            FileLogSink.Detach(file);
        }
    }

    /// <summary>Runs one session from the first scene, the app's log going to <paramref name="output"/>.</summary>
    /// <param name="time">The app time that a <c>--log</c> file stamps its lines with; it follows this session's clock.</param>
    public static int RunOne(Session session, HostOptions options, TextWriter output, AppTime? time = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        var console = new ConsoleLogSink(output);
        Log.AddSink(console);
        using var log = SessionLog.Start();
        SessionRunner runner;
        try
        {
            var engine = AppHost.CreateEngine(FrameClock.Fixed());
            time?.Follow(engine.Clock);
            DesktopBrowser.Install(engine, options.BrowserPath);
            // This early return skips the report. The browser is already installed by now, so it
            // is closed here, while the finally below removes the sink.
            if (!AppHost.LoadFirstScene(engine, options.Scene))
            {
                DesktopBrowser.Close(engine);
                return 2;
            }

            var head = new HeadInput(engine, new HeadController());
            var input = new QueueSessionInput(engine, DesktopGlasses.Glasses, head.Head);
            runner = new SessionRunner(engine, session, input, log);
            int limit = options.Frames ?? int.MaxValue;
            while (!runner.IsFinished && !engine.IsQuitRequested && engine.Clock.FrameCount < limit)
            {
                runner.BeforeFrame();
                engine.Step();
                runner.AfterFrame();
            }

            // The loop can also stop on a quit or at the frame limit. The quit is tested first, so
            // it is the reason given when both happen on the same frame.
            if (!runner.IsFinished)
            {
                runner.Finish(engine.IsQuitRequested ? "the app quit" : "the run reached --frames");
            }

            string? active = engine.Scenes.ActiveScene?.Name;
            engine.Shutdown();
            DesktopBrowser.Close(engine);
            output.WriteLine($"Active scene: {active}");
        }
        finally
        {
            Log.RemoveSink(console);
        }

        return SessionReport.Write(runner, output);
    }
}
