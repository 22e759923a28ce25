using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// A session in the window: a script or a replay run through the same runner as headless (its
/// screenshot lines saved once the frame is drawn), or a recording of what the user does.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly Engine _engine;
    private readonly SessionRunner? _runner;
    private readonly SessionLog? _log;

    private WindowSession(Engine engine, Session? session, HeadController head, SessionRecorder? recorder)
    {
        _engine = engine;
        Recorder = recorder;
        if (recorder is not null)
        {
            InputQueue.For(engine).AddTap(recorder);
        }

        if (session is not null)
        {
            _log = SessionLog.Start();
            _runner = new SessionRunner(engine, session, new QueueSessionInput(engine, DesktopGlasses.Glasses, head), _log) { CanScreenshot = true };
        }
    }

    public SessionRecorder? Recorder { get; }

    public bool IsFinished => _runner?.IsFinished == true;

    /// <summary>
    /// Reads the session the options name, and opens the file to record into, before the window opens;
    /// throws <see cref="SessionFormatException"/> for a malformed session or a file that cannot be written.
    /// </summary>
    public static (Session? Script, TextWriter? Recording) Prepare(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? path = options.Script ?? options.Replay;
        if (path is not null && Directory.Exists(path))
        {
            throw new SessionFormatException([new SessionError(path, 0, "the window runs one session; run a folder with --headless")]);
        }

        var script = path is null ? null : SessionParser.ReadFile(path);
        if (options.Record is not { } file)
        {
            return (script, null);
        }

        try
        {
            return (script, new StreamWriter(file));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SessionFormatException([new SessionError(file, 0, "cannot write the recording: " + error.Message)]);
        }
    }

    public static WindowSession? Create(HostOptions options, Session? session, TextWriter? recording, Engine engine, WindowShell shell)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (session is null && recording is null)
        {
            return null;
        }

        var head = (shell.GlassesView as HeadViewPanel)?.Head ?? new HeadController();
        SessionRecorder? recorder = null;
        if (recording is not null)
        {
            var strip = (shell.GlassesStrip as GlassesStripPanel)?.Controls;
            recorder = new SessionRecorder(
                engine,
                recording,
                SessionRecorder.Header(options.WindowWidth, options.WindowHeight),
                strip is null ? null : command => StripLines.After(strip, command.Code / 2, DesktopGlasses.Glasses));
            Log.Info($"Recording the session to {Path.GetFullPath(options.Record!)}");
        }

        return new WindowSession(engine, session, head, recorder);
    }

    public void BeforeFrame() => _runner?.BeforeFrame();

    public void AfterFrame()
    {
        _runner?.AfterFrame();
        Recorder?.AfterFrame();
    }

    /// <summary>Once the frame is drawn, before it is shown: a screenshot the session asked for.</summary>
    public bool AfterDraw()
    {
        if (_runner?.ScreenshotRequested is not { } file)
        {
            return true;
        }

        _runner.ScreenshotRequested = null;
        return Screenshot.Save(file);
    }

    /// <summary>The end of the run: the script's report and its exit code (0 for a recording).</summary>
    public int End(TextWriter output)
    {
        if (_runner is null)
        {
            return SessionReport.Passed;
        }

        if (!_runner.IsFinished)
        {
            _runner.Finish(_engine.IsQuitRequested ? "the app quit" : "the window was closed");
        }

        return SessionReport.Write(_runner, output);
    }

    public void Dispose()
    {
        _log?.Dispose();
        Recorder?.Dispose();
    }
}
