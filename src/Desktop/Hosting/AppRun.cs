using System.Diagnostics;
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The one lifecycle of a run, whatever it shows in: the log's sinks, the engine, the browser, the first
/// scene, the frames, the shutdown, the browser's close and the "Active scene" line. A driver
/// (<see cref="IRunDriver"/>: the window or none) fills in what is drawn; sessions (a script, a replay, a
/// recording) are frame controllers (<see cref="IFrameController"/>) of a run, not loops of their own.
/// </summary>
internal sealed class AppRun
{
    private readonly HostOptions _options;
    private readonly TextWriter _output;
    private readonly IRunDriver _driver;
    private readonly AppTime _time;
    private readonly Session? _session;
    private readonly OutputFile? _recording;
    private readonly FrameTimes? _times;
    private readonly Func<AppRun, IFrameController>? _control;
    private readonly ControlEndpoint? _endpoint;
    private readonly List<IFrameController> _controllers = [];
    private Engine? _engine;
    private (string? Allocations, FrameTimes? Times) _reports;

    private AppRun(
        HostOptions options, TextWriter output, IRunDriver driver, AppTime time, Session? session, OutputFile? recording, FrameTimes? times,
        Func<AppRun, IFrameController>? control = null, ControlEndpoint? endpoint = null)
    {
        _options = options;
        _output = output;
        _driver = driver;
        _time = time;
        _session = session;
        _recording = recording;
        _times = times;
        _control = control;
        _endpoint = endpoint;
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("The run has no engine before it opens.");

    /// <summary>The engine frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the run is driven from outside (a session, a control connection): it lasts until that ends.</summary>
    private bool Driven => _session is not null || _endpoint is not null;

    /// <summary>The run's recording (<c>--record</c>), for input the driver acts on itself (Escape).</summary>
    public SessionRecorder? Recorder { get; private set; }

    /// <summary>
    /// Runs the app as <paramref name="options"/> say, in the drivers <paramref name="driver"/> makes: one run,
    /// or one per session of a folder. Sessions are read, and the recording's file opened, before anything
    /// runs, so a malformed one costs nothing; the log file spans every run.
    /// </summary>
    /// <param name="times">Where the frames' durations go besides <c>--report-frame-times</c> (the window benchmark).</param>
    /// <param name="control">Makes a frame controller of each run beyond the options' own, called after them: another way of driving the app.</param>
    public static int Start(
        HostOptions options, TextWriter output, Func<IRunDriver> driver, FrameTimes? times = null, Func<AppRun, IFrameController>? control = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var first = driver();
        IReadOnlyList<Session?> sessions;
        OutputFile? recording;
        try
        {
            sessions = ReadSessions(options, first);
            recording = OpenRecording(options, first);
        }
        catch (SessionFormatException error)
        {
            Console.Error.WriteLine(error.Message);
            return ExitCodes.MalformedSession;
        }
        catch (IOException error)
        {
            Console.Error.WriteLine(error.Message);
            return ExitCodes.CannotCreateFile;
        }

        using var recordingFile = recording;
        var time = new AppTime();
        if (!FileLogSink.Attach(options, time, out var file))
        {
            return ExitCodes.CannotCreateFile;
        }

        ControlEndpoint? endpoint;
        try
        {
            endpoint = options.Control is { } address ? ControlEndpoint.Open(address) : null;
        }
        catch (IOException error)
        {
            FileLogSink.Detach(file);
            Console.Error.WriteLine(error.Message);
            return ExitCodes.CannotCreateFile;
        }

        try
        {
            int worst = ExitCodes.Success;
            // A run of sessions ends with one line of outcome, read at a glance after the log.
            var summary = sessions[0] is not null ? new SessionSummary() : null;
            for (int i = 0; i < sessions.Count; i++)
            {
                int exit = new AppRun(options, output, i == 0 ? first : driver(), time, sessions[i], recording, times, control, endpoint).Run();
                summary?.Add(exit);
                worst = Math.Max(worst, exit);
            }

            if (summary is not null)
            {
                output.WriteLine(summary.Line());
            }

            return worst;
        }
        finally
        {
            endpoint?.Dispose();
            FileLogSink.Detach(file);
        }
    }

    /// <summary>One session's run from the first scene, the app's log going to <paramref name="output"/>; no log file.</summary>
    public static int RunSession(Session session, HostOptions options, TextWriter output, IRunDriver driver)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        return new AppRun(options, output, driver, new AppTime(), session, null, null).Run();
    }

    private static IReadOnlyList<Session?> ReadSessions(HostOptions options, IRunDriver driver)
    {
        if ((options.Script ?? options.Replay) is not { } path)
        {
            return [null];
        }

        if (!driver.RunsManySessions && Directory.Exists(path))
        {
            throw new SessionFormatException([new SessionError(path, 0, "the window runs one session; run a folder with --headless")]);
        }

        var sessions = SessionFiles.Read(path, () => AppHost.SettingsCatalog);
        if (!driver.Draws && PictureLine.WithoutWindow(sessions) is { Count: > 0 } refused)
        {
            throw new SessionFormatException(refused);
        }

        return sessions;
    }

    /// <summary>The recording's file, opened before anything runs; <see cref="IOException"/> with a message for the user when it cannot be.</summary>
    private static OutputFile? OpenRecording(HostOptions options, IRunDriver driver)
    {
        if (options.Record is not { } file || !driver.Draws)
        {
            return null;
        }

        try
        {
            return OutputFile.Open(file);
        }
        catch (IOException error)
        {
            throw new IOException($"The recording {file} cannot be written: {error.Message}", error);
        }
    }

    private int Run()
    {
        RunArtifacts? artifacts;
        try
        {
            artifacts = _session is not null && _options.Artifacts is { } root ? RunArtifacts.Open(root, _session) : null;
        }
        catch (IOException error)
        {
            Console.Error.WriteLine(error.Message);
            return ExitCodes.CannotCreateFile;
        }

        var console = new ConsoleLogSink(_output);
        Log.AddSink(console);
        // From the start, so that the session's expect log lines see the first scene load too.
        using var sessionLog = Driven ? SessionLog.Start() : null;
        int exit = ExitCodes.ExpectationFailed;
        try
        {
            // The window's last picture goes with a failure's artifacts unless the run saves it elsewhere.
            var options = artifacts is not null && _options.ScreenshotPath is null ? _options with { ScreenshotPath = artifacts.LastPicture } : _options;
            int opened = _driver.Open(options, _time);
            if (opened != 0)
            {
                return opened;
            }

            // The engine and the first scene need no window: they are built while the window opens, which takes longer.
            var building = _driver.BuildsWhileShowing ? Task.Run(() => BuildFirstScene(options, sessionLog, artifacts)) : null;
            int shown;
            try
            {
                shown = _driver.Show();
            }
            finally
            {
                JoinBuilder(building);
            }

            if (shown != 0)
            {
                return shown;
            }

            // The builder's error, if any, is thrown here on the run's own thread.
            if (!(building?.GetAwaiter().GetResult() ?? BuildFirstScene(options, sessionLog, artifacts)))
            {
                return ExitCodes.SceneNotLoaded;
            }

            var engine = Engine;
            _driver.InstallDrawing(engine, options);
            AddControllers(engine, sessionLog);
            int limit = _options.Frames ?? _driver.DefaultFrames(Driven);
            int exitCode = RunFrames(engine, limit);
            string why = engine.IsQuitRequested ? "the app quit"
                : _driver.EndedBy ?? (Frames >= limit ? "the run reached --frames" : "the run ended");
            foreach (var controller in _controllers)
            {
                controller.Stop(why);
            }

            string? active = engine.Scenes.ActiveScene?.Name;
            _driver.BeforeShutdown();
            engine.Shutdown();
            DesktopBrowser.Close(engine);
            _driver.AfterShutdown();
            if (_reports.Allocations is { } allocations)
            {
                _output.WriteLine(allocations);
            }

            if (_reports.Times is { } frameTimes)
            {
                _output.WriteLine(frameTimes.Report());
            }

            var report = new StringWriter();
            report.WriteLine($"Active scene: {active}");
            foreach (var controller in _controllers)
            {
                exitCode = Math.Max(exitCode, controller.Report(report));
            }

            _output.Write(report.ToString());
            artifacts?.AddReport(report.ToString());
            exit = exitCode;
            return exitCode;
        }
        finally
        {
            // Also when the first scene failed to load: no browser outlives its run.
            if (_engine is not null)
            {
                DesktopBrowser.Close(_engine);
            }

            foreach (var controller in _controllers)
            {
                controller.Dispose();
            }

            _driver.Close();
            Log.RemoveSink(console);
            // After the controllers, which close the recording.
            artifacts?.Finish(failed: exit != ExitCodes.Success);
        }
    }

    // Everything up to the first scene that draws nothing; on the builder's thread when the driver builds while it shows.
    private bool BuildFirstScene(HostOptions options, SessionLog? sessionLog, RunArtifacts? artifacts)
    {
        var engine = AppHost.CreateEngine(
            _driver.CreateClock(repeatable: _options.Frames is not null || _session is not null || _options.Stepped), _options.Settings);
        _engine = engine;
        _time.Follow(engine.Clock);
        DesktopBrowser.Install(engine, _options);
        _driver.Install(engine, options);
        // Before the first scene: the session's opening settings hold from its build on.
        AddSession(engine, sessionLog, artifacts);
        return AppHost.LoadFirstScene(engine, _options.Scene);
    }

    // Whatever the window did, nothing goes on while the builder still works on the engine; then the engine is this thread's.
    private void JoinBuilder(Task<bool>? building)
    {
        if (building is null)
        {
            return;
        }

        try
        {
            building.Wait();
        }
        catch (AggregateException)
        {
            // Thrown again where the result is read, unless the window failed first.
        }

        _engine?.MoveToCurrentThread();
    }

    private void AddSession(Engine engine, SessionLog? sessionLog, RunArtifacts? artifacts)
    {
        if (_session is not null)
        {
            // The session's recording comes after it, so that it writes each frame after the session gave its input.
            var recording = artifacts is null ? null : new RecordingController(
                engine, artifacts.Recording, RunArtifacts.RecordingHeader(_session, _options), _driver.RecordedCommand);
            var pictures = _driver.GlassesView is { } view ? new PictureCheck(view, artifacts?.Folder, _options.UpdatePictures) : null;
            var session = new SessionController(engine, _session, _driver.Head, sessionLog!, canScreenshot: _driver.Draws, pictures, recording?.Recorder);
            var starting = session.HoldStartingSettings().ToList();
            _controllers.Add(session);
            if (recording is not null)
            {
                recording.Recorder.Starting(_options.Settings);
                recording.Recorder.Starting(starting, _options.Network);
                _controllers.Add(recording);
            }
        }
    }

    private void AddControllers(Engine engine, SessionLog? sessionLog)
    {
        if (_recording is not null)
        {
            var recording = new RecordingController(
                engine, _recording, SessionRecorder.Header(_options.WindowWidth, _options.WindowHeight), _driver.RecordedCommand);
            Recorder = recording.Recorder;
            Recorder.Starting(_options.Settings, _options.Network);
            _controllers.Add(recording);
            Log.Info($"Recording the session to {Path.GetFullPath(_options.Record!)}");
        }

        if (_endpoint is not null)
        {
            _controllers.Add(new ControlController(engine, _endpoint, sessionLog!, _driver.Head, _options.Stepped, _driver.Draws));
        }

        if (_control is not null)
        {
            _controllers.Add(_control(this));
        }
    }

    // A frame lasts from one pass of the loop to the next, so a window's wait for the cap and its buffer
    // swap count; the run ends after the frame on which something said so, which the driver then shows last.
    private int RunFrames(Engine engine, int limit)
    {
        bool known = limit < int.MaxValue;
        var meter = _options.ReportAllocations && known ? new AllocationMeter(limit) : null;
        var reported = _options.ReportFrameTimes ? _times ?? (known ? FrameTimes.SecondHalfOf(limit) : FrameTimes.Latest()) : null;
        var times = _times ?? reported;
        int exitCode = 0;
        int passes = 0;
        long start = Stopwatch.GetTimestamp();
        bool over = !_driver.Draws && IsOver(engine, limit);
        while (!over)
        {
            meter?.BeforeFrame(Frames);
            if (passes > 0)
            {
                long now = Stopwatch.GetTimestamp();
                times?.Record(passes - 1, now - start);
                start = now;
            }

            passes++;
            bool steps = _driver.BeginFrame(this);
            foreach (var controller in _controllers)
            {
                // Each is asked every pass, so commands are taken while the engine stands still too.
                steps &= controller.BeforePass();
            }

            if (steps)
            {
                foreach (var controller in _controllers)
                {
                    controller.BeforeStep();
                }

                engine.Step();
                foreach (var controller in _controllers)
                {
                    controller.AfterStep();
                }

                Frames++;
            }

            _driver.EndFrame(this);
            foreach (var controller in _controllers)
            {
                if (!controller.AfterDraw())
                {
                    exitCode = 1;
                }
            }

            over = _driver.EndedBy is not null || IsOver(engine, limit);
            if (!_driver.Present(over))
            {
                exitCode = 1;
            }
        }

        if (passes > 0)
        {
            times?.Record(passes - 1, Stopwatch.GetTimestamp() - start);
        }

        _reports = (meter?.Report(), reported);
        return exitCode;
    }

    private bool IsOver(Engine engine, int limit)
    {
        if (engine.IsQuitRequested || Frames >= limit)
        {
            return true;
        }

        foreach (var controller in _controllers)
        {
            if (controller.IsFinished)
            {
                return true;
            }
        }

        return false;
    }
}
