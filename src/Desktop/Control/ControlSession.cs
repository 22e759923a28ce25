using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// Runs a control connection's commands against the app, one at a time and in the order they came: the session
/// file's lines (without time stamps) through one live <see cref="SessionRunner"/>, so they mean what they mean in
/// a file, plus <c>get …</c>, <c>step N</c> and <c>quit</c>. Input is answered once it is queued for the next
/// frame; an expectation once it is checked, a wait once it held or ran out, a screenshot once saved. The next
/// command is taken only after the one before was answered.
/// </summary>
/// <remarks>
/// Stepped, frames run only for <c>step N</c> and for what an expectation or wait has to see happen; in real time
/// they run on their own and a command is taken before the next frame.
/// </remarks>
internal sealed class ControlSession
{
    public const string SessionName = "control";
    private const int MaxSteps = 1_000_000;

    private readonly Engine _engine;
    private readonly ControlEndpoint _endpoint;
    private readonly SessionLog _log;
    private readonly List<SessionLine> _lines = [];
    private readonly SessionRunner _runner;
    private readonly PhoneElements _elements;
    private readonly bool _stepped;
    private readonly bool _mayBlock;
    private readonly bool _canScreenshot;
    private ControlConnection? _asker;
    private SessionLine? _checking;
    private int _stepsLeft;
    private string? _screenshot;
    private int _received;

    /// <param name="mayBlock">Whether a stepped run may wait for a command without running passes (no window to keep drawing).</param>
    public ControlSession(Engine engine, ControlEndpoint endpoint, SessionLog log, ISessionInput input, bool stepped, bool mayBlock, bool canScreenshot)
    {
        _engine = engine;
        _endpoint = endpoint;
        _log = log;
        _stepped = stepped;
        _mayBlock = mayBlock;
        _canScreenshot = canScreenshot;
        _elements = new PhoneElements(engine);
        _runner = new SessionRunner(engine, new Session(SessionName, _lines), input, log, live: true);
        foreach (string note in endpoint.Notes)
        {
            Log.Info(note);
        }
    }

    public bool IsFinished { get; private set; }

    public SessionRunner Runner => _runner;

    private bool Answering => _checking is not null || _stepsLeft > 0 || _screenshot is not null;

    /// <summary>Every pass of the run, stepping or not: takes commands while none waits for its answer; whether the engine steps now.</summary>
    public bool BeforePass()
    {
        while (!Interrupted() && !Answering && _endpoint.Inbox.TryTake(out var request, _stepped && _mayBlock ? -1 : 0))
        {
            Take(request);
        }

        if (IsFinished)
        {
            return false;
        }

        return !_stepped || _stepsLeft > 0 || _checking is not null;
    }

    public void BeforeStep() => _runner.BeforeFrame();

    public void AfterStep()
    {
        _runner.AfterFrame();
        if (_stepsLeft > 0 && --_stepsLeft == 0)
        {
            Reply(ControlAnswer.Ok(("frame", _engine.Clock.FrameCount), ("time", _engine.Clock.TimeAsDouble)));
        }

        AnswerChecked();
    }

    /// <summary>After the frame is drawn: saves a picture asked for; false when it could not be.</summary>
    public bool AfterDraw()
    {
        if (_screenshot is not { } file)
        {
            return true;
        }

        _screenshot = null;
        bool saved = Screenshot.Save(file);
        Reply(saved ? ControlAnswer.Ok(("file", Path.GetFullPath(file))) : ControlAnswer.Error($"the screenshot could not be saved to {file} (the log says why)"));
        return saved;
    }

    /// <summary>The run ends with a command still unanswered: it is answered so, and what was not checked fails.</summary>
    public void Stop(string why)
    {
        if (Answering)
        {
            Reply(ControlAnswer.Error($"not done: {why} at frame {_engine.Clock.FrameCount}"));
            _checking = null;
            _stepsLeft = 0;
            _screenshot = null;
        }

        _runner.Finish(why);
    }

    private bool Interrupted()
    {
        if (!IsFinished && _endpoint.InterruptedBy is { } signal)
        {
            Log.Info($"Control: {signal}: the run ends.");
            IsFinished = true;
        }

        return IsFinished;
    }

    private void Take(ControlRequest request)
    {
        if (request.Connection is null)
        {
            // Only the wake-up of a signal, seen before the loop.
            return;
        }

        if (request.Line.IsEnd)
        {
            request.Connection.Dispose();
            if (_endpoint.EndsWithItsConnection && _mayBlock)
            {
                // Nothing else could ever drive or end a run without a window.
                Log.Info("Control: standard input ended: the run ends.");
                IsFinished = true;
            }

            return;
        }

        _asker = request.Connection;
        _received++;
        if (request.Line.Refusal is { } refusal)
        {
            Reply(ControlAnswer.Error(refusal));
            return;
        }

        try
        {
            Run(request.Line.Text!);
        }
        catch (FormatException error)
        {
            Reply(ControlAnswer.Error(error.Message));
        }
    }

    private void Run(string text)
    {
        var tokens = SessionToken.Split(text);
        var reader = new SessionLineReader(tokens);
        string first = tokens.Count > 0 && tokens[0].Kind == SessionTokenKind.Word ? tokens[0].Text.ToLowerInvariant() : "";
        switch (first)
        {
            case "get":
                reader.Word("get");
                Reply(ControlQueries.Answer(_engine, _log, reader));
                return;
            case "step":
                reader.Word("step");
                Step(reader);
                return;
            case "quit":
                reader.Word("quit");
                reader.End();
                Quit();
                return;
        }

        // A set line is checked against the app's scenes now, so a wrong name is answered, not failed later.
        var line = SessionParser.ParseCommand(text, _received, () => SceneSettings.Of(_engine).Catalog);
        switch (line)
        {
            case FrameTimeLine:
                Reply(ControlAnswer.Error("'time' belongs to recordings: a connection's frames run at the run's own clock"));
                return;
            case ScreenshotLine screenshot:
                if (!_canScreenshot)
                {
                    Reply(ControlAnswer.Error("screenshot needs the window: a headless run draws nothing"));
                    return;
                }

                _screenshot = screenshot.File;
                return;
            case ExpectLine or WaitLine:
                _lines.Add(line);
                _checking = line;
                // What the last frame left is there to see now; an expectation behind unfinished input waits for it.
                _runner.AfterFrame();
                AnswerChecked();
                return;
        }

        if (Target(line) is { } target && _elements.ToScreen(target, out string? missing) is null)
        {
            Reply(ControlAnswer.Error(missing!));
            return;
        }

        _lines.Add(line);
        Reply(ControlAnswer.Ok(("frame", _engine.Clock.FrameCount + 1)));
    }

    private void Step(SessionLineReader reader)
    {
        int frames = reader.AtEnd ? 1 : reader.Int("the number of frames to run", 1, MaxSteps);
        reader.End();
        if (!_stepped)
        {
            Reply(ControlAnswer.Error("step needs --stepped: this run's frames go on in real time"));
            return;
        }

        _stepsLeft = frames;
    }

    private void Quit()
    {
        // The answer says what the run's report will: every line that did not hold or could not run.
        var failures = _runner.Failures.Count;
        Reply(ControlAnswer.Ok(
            ("exit", failures == 0 ? SessionReport.Passed : SessionReport.Failed),
            ("checked", _runner.ExpectationsChecked),
            ("failed", failures)));
        Log.Info("Control: quit: the run ends.");
        IsFinished = true;
    }

    private void AnswerChecked()
    {
        // The line checked is the last one given; the runner is past it once it held, failed or ran out.
        if (_checking is not { } line || _runner.LinesDone < _lines.Count)
        {
            return;
        }

        _checking = null;
        for (int i = _runner.Failures.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_runner.Failures[i].Line, line))
            {
                Reply(ControlAnswer.Error(_runner.Failures[i].Seen));
                return;
            }
        }

        Reply(ControlAnswer.Ok());
    }

    private void Reply(string answer) => _asker?.Answer(answer);

    private static PointerTarget? Target(SessionLine line) => line switch
    {
        PointerLine pointer => pointer.Target,
        TapLine tap => tap.Target,
        DragLine drag => drag.From,
        _ => null,
    };
}
