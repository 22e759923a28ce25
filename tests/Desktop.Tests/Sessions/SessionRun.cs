/*
 * Plays a session against the app in process and keeps what happened for a test to assert on. Of
 * drives the loop, while the instance itself sits between the runner and the real input queue: the
 * runner calls it as ISessionInput, and it passes each call on to the inner input. Only pointer
 * and key input is also noted, with its frame. Log is filled after the engine has shut down, so it
 * is empty while the session runs.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>A session run in process against the whole app, with every input it handed over noted by frame.</summary>
internal sealed class SessionRun : ISessionInput
{
    private readonly ISessionInput _inner;

    private SessionRun(Engine engine)
    {
        Engine = engine;
        _inner = new QueueSessionInput(engine, DesktopGlasses.Glasses, new HeadInput(engine, new HeadController()).Head);
    }

    public Engine Engine { get; }

    /// <summary>
    /// Set by Of just after construction, because the runner needs this object as its input and so
    /// cannot exist before it.
    /// </summary>
    public SessionRunner Runner { get; private set; } = null!;

    public List<(int Frame, PointerInput Input)> Pointers { get; } = [];

    public List<(int Frame, string Key, bool Down)> Keys { get; } = [];

    public List<string> Log { get; } = [];

    public static SessionRun Of(string text, Vector2? screen = null, int frames = 3000) =>
        Of(SessionParser.Parse(text, "test.session"), screen, frames);

    /// <summary>Runs a session as the hosts do: its opening settings held, then the first scene, then frame by frame.</summary>
    public static SessionRun Of(Session session, Vector2? screen = null, int frames = 3000)
    {
        var run = new SessionRun(AppHost.CreateEngine(FrameClock.Fixed()));
        var ui = UiSystem.For(run.Engine);
        // The size is set before the scene loads, so the scene starts out with it; null keeps the
        // default.
        ui.ScreenSize = screen ?? ui.ScreenSize;
        using var log = SessionLog.Start();
        run.Runner = new SessionRunner(run.Engine, session, run, log);
        run.Runner.HoldStartingSettings();
        AppHost.LoadFirstScene(run.Engine, null);
        // The frame limit stops a session that would never finish; 3000 frames at 1/60 s are 50 s
        // of app time.
        while (!run.Runner.IsFinished && !run.Engine.IsQuitRequested && run.Engine.Clock.FrameCount < frames)
        {
            // Input must be queued before Step for that same frame to see it, and AfterFrame then
            // looks at the result of the step.
            run.Runner.BeforeFrame();
            run.Engine.Step();
            run.Runner.AfterFrame();
        }

        if (!run.Runner.IsFinished)
        {
            // Expectations that were never reached turn into failures carrying this reason, so a
            // run cut short cannot pass unnoticed.
            run.Runner.Finish("the test's frames ran out");
        }

        run.Engine.Shutdown();
        // Copied out because the log is disposed when this method returns.
        for (int i = 0; i < log.Count; i++)
        {
            run.Log.Add(log[i]);
        }

        return run;
    }

    public string Failures => string.Join('\n', Runner.Failures);

    /// <summary>
    /// Input arrives before Step counts the frame, so one is added: with FrameCount 4, a tap is
    /// noted under frame 5, the number its session line uses.
    /// </summary>
    private int Frame => Engine.Clock.FrameCount + 1;

    public void BeforeFrame() => _inner.BeforeFrame();

    public void Pointer(PointerInput input)
    {
        Pointers.Add((Frame, input));
        _inner.Pointer(input);
    }

    public void Key(string key, bool down)
    {
        Keys.Add((Frame, key, down));
        _inner.Key(key, down);
    }

    public void Head(float? yaw, float? pitch, Vector3? position) => _inner.Head(yaw, pitch, position);

    public void HeadMotion(HeadMotionLine line) => _inner.HeadMotion(line);

    public void Gyro(Vector3 rate) => _inner.Gyro(rate);

    public void Glasses(GlassesLine line) => _inner.Glasses(line);

    public void AppState(AppStateKind kind, bool on) => _inner.AppState(kind, on);

    public void Scroll(int steps) => _inner.Scroll(steps);

    public void Network(WebNetwork network) => _inner.Network(network);

    /// <summary>The screen box of a phone element of the Start Scene, on a fresh app with this screen size.</summary>
    public static Rect BoxOf(string element, Vector2? screen = null)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        var ui = UiSystem.For(engine);
        ui.ScreenSize = screen ?? ui.ScreenSize;
        AppHost.LoadFirstScene(engine, null);
        engine.Step();
        // An element that is not found has no value here, so a mistyped name throws instead of
        // giving an empty box.
        var (rect, canvas) = new PhoneElements(engine).Find(element)!.Value;
        var box = canvas.ScreenRectOf(rect);
        engine.Shutdown();
        return box;
    }
}
