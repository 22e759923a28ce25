using System.Diagnostics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Runs the app with no window at a fixed step, the log going to standard output: for a frame count, or
/// through each session of a script or a folder of them, or a replay. It measures no frame timings, so
/// what a run shows does not depend on the machine's speed. A control connection in real time runs on
/// the wall's clock, its frames paced at the frame cap. Otherwise, with a browser (<c>--browser</c>), its
/// fixed-step frames keep to real time: pages load in real time, so a session's waits mean the pages' seconds too.
/// </summary>
internal sealed class HeadlessHost : IRunDriver
{
    private HeadInput? _head;
    private Stopwatch? _realTime;
    private long _frameTicks;
    private long _nextFrame;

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

    // A plain run lasts one frame unless told; a session or a connection lasts until it ends.
    int IRunDriver.DefaultFrames(bool driven) => driven ? int.MaxValue : 1;

    int IRunDriver.Open(HostOptions options, AppTime time)
    {
        _frameTicks = options.FrameCap > 0 ? Stopwatch.Frequency / options.FrameCap : 0;
        return 0;
    }

    FrameClock IRunDriver.CreateClock(bool repeatable)
    {
        if (repeatable)
        {
            _frameTicks = 0;
            return FrameClock.Fixed();
        }

        return FrameClock.RealTime();
    }

    void IRunDriver.Install(Engine engine, HostOptions options)
    {
        _head = new HeadInput(engine, new HeadController());
        // A real-time clock keeps to the wall already; only fixed steps need holding back.
        _realTime = options.BrowserPath is not null && engine.Clock.IsFixedStep ? Stopwatch.StartNew() : null;
    }

    bool IRunDriver.BeginFrame(AppRun run)
    {
        if (_frameTicks > 0)
        {
            long now = Stopwatch.GetTimestamp();
            if (_nextFrame > now)
            {
                Thread.Sleep(TimeSpan.FromSeconds((double)(_nextFrame - now) / Stopwatch.Frequency));
            }

            _nextFrame = Math.Max(_nextFrame, now) + _frameTicks;
        }
        else if (_realTime is { } clock)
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
