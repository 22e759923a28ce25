using System.Diagnostics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Runs the app with no window at a fixed step, the log going to standard output: for a frame count, or
/// through each session of a script or a folder of them, or a replay. It measures no frame timings, so
/// what a run shows does not depend on the machine's speed. With a browser (<c>--browser</c>) its frames
/// keep to real time: pages load in real time, so a session's waits and times mean the pages' seconds too.
/// </summary>
internal sealed class HeadlessHost : IRunDriver
{
    private HeadInput? _head;
    private Stopwatch? _realTime;

    private HeadlessHost()
    {
    }

    public static int Run(HostOptions options, TextWriter output) => AppRun.Start(options, output, () => new HeadlessHost());

    /// <summary>Runs one session from the first scene, the app's log going to <paramref name="output"/>.</summary>
    public static int RunSession(Session session, HostOptions options, TextWriter output) =>
        AppRun.RunSession(session, options, output, new HeadlessHost());

    bool IRunDriver.Draws => false;

    bool IRunDriver.RunsManySessions => true;

    HeadController IRunDriver.Head => _head?.Head ?? throw new InvalidOperationException("The head comes with the engine.");

    Func<InputEvent, SessionLine?>? IRunDriver.RecordedCommand => null;

    string? IRunDriver.EndedBy => null;

    // A plain run lasts one frame unless told; a session lasts until it ends.
    int IRunDriver.DefaultFrames(bool withSession) => withSession ? int.MaxValue : 1;

    int IRunDriver.Open(HostOptions options, AppTime time) => 0;

    FrameClock IRunDriver.CreateClock(bool repeatable) => FrameClock.Fixed();

    void IRunDriver.Install(Engine engine, HostOptions options)
    {
        _head = new HeadInput(engine, new HeadController());
        _realTime = options.BrowserPath is null ? null : Stopwatch.StartNew();
    }

    bool IRunDriver.BeginFrame(AppRun run)
    {
        if (_realTime is { } clock)
        {
            var ahead = TimeSpan.FromSeconds(run.Engine.Clock.NextTime) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
            {
                Thread.Sleep(ahead);
            }
        }

        return true;
    }

    void IRunDriver.EndFrame(AppRun run)
    {
    }

    bool IRunDriver.Present(bool last) => true;

    void IRunDriver.BeforeShutdown()
    {
    }

    void IRunDriver.AfterShutdown()
    {
    }

    void IRunDriver.Close()
    {
    }
}
