using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// What a run shows in: the window, or nothing. <see cref="AppRun"/> calls it at fixed points of the one
/// lifecycle every run goes through; nothing else differs between a window run and a headless one.
/// </summary>
internal interface IRunDriver
{
    /// <summary>Whether a session's screenshot lines save a picture, and whether a recording can be made.</summary>
    bool Draws { get; }

    /// <summary>Whether a path of sessions may name a folder, run one after another.</summary>
    bool RunsManySessions { get; }

    /// <summary>The frames a run without <c>--frames</c> lasts, <paramref name="driven"/> by a session or a control connection or not; <see cref="int.MaxValue"/> is until it ends otherwise.</summary>
    int DefaultFrames(bool driven);

    /// <summary>
    /// Before the engine, with the console's sink attached: makes ready what the run shows in, and checks it can
    /// be shown (<see cref="Show"/> opens it); an exit code when it cannot, else 0.
    /// </summary>
    int Open(HostOptions options, AppTime time);

    /// <summary>
    /// Whether the engine, <see cref="Install"/> and the first scene are built on a worker thread while
    /// <see cref="Show"/> runs on this one. The engine is handed to this thread before <see cref="InstallDrawing"/>.
    /// </summary>
    bool BuildsWhileShowing => false;

    /// <summary>After <see cref="Open"/>: opens what the run shows in (the window); an exit code when it cannot, else 0.</summary>
    int Show() => 0;

    /// <summary>The run's clock: a repeatable run (a frame count, a session) steps a fixed time.</summary>
    FrameClock CreateClock(bool repeatable);

    /// <summary>
    /// Before the first scene, on the thread that builds the engine: what the driver adds to it that draws
    /// nothing yet (its input, panels and layers).
    /// </summary>
    void Install(Engine engine, HostOptions options);

    /// <summary>On the thread that runs the frames, after <see cref="Show"/> and the first scene: what draws (the renderer).</summary>
    void InstallDrawing(Engine engine, HostOptions options)
    {
    }

    /// <summary>The head that a session's head lines move, once installed.</summary>
    HeadController Head { get; }

    /// <summary>How a recording writes a command of the driver's own input (the strip's), or null.</summary>
    Func<InputEvent, SessionLine?>? RecordedCommand { get; }

    /// <summary>The glasses' view as the last frame drew it, for picture expectations; null when the run draws nothing.</summary>
    Func<RgbaPicture>? GlassesView => null;

    /// <summary>Before the engine's step: false when the engine does not step in this pass (the window minimised).</summary>
    bool BeginFrame(AppRun run);

    /// <summary>After the engine's step: draws the frame.</summary>
    void EndFrame(AppRun run);

    /// <summary>Why the user ended the run (Escape, the window closed), or null.</summary>
    string? EndedBy { get; }

    /// <summary>Shows the drawn frame, <paramref name="last"/> when the run ends with it; false when a picture asked for was not saved.</summary>
    bool Present(bool last);

    /// <summary>Once the frames are over, before the engine's shutdown.</summary>
    void BeforeShutdown();

    /// <summary>After the engine's shutdown and the browser's close.</summary>
    void AfterShutdown();

    /// <summary>Always, last: closes what <see cref="Open"/> opened, whether the run got far or not.</summary>
    void Close();
}
