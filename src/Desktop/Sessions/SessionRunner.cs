using System.Globalization;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Runs a session's lines against the app, frame by frame: call <see cref="BeforeFrame"/> just before
/// each engine frame and <see cref="AfterFrame"/> just after it. Input lines are handed to the app before
/// the frame that applies them; expectations are checked after it, so they see what that frame did.
/// Lines run in the file's order: a line is due at its stamp, or at once when that has passed, and a
/// stamp with + counts from when the line before finished.
/// </summary>
/// <remarks>
/// <c>expect log</c> looks at the lines written since the last input line ran, from after the line
/// the previous <c>expect log</c> found; so a scenario checks what its own actions caused, in order.
/// </remarks>
internal sealed class SessionRunner
{
    private const double Epsilon = 1e-9;

    private readonly Engine _engine;
    private readonly Session _session;
    private readonly ISessionInput _input;
    private readonly SessionLog _log;
    private readonly PhoneElements _elements;
    private readonly List<SessionFailure> _failures = [];
    private int _cursor;
    private int _lastFrame;
    private double _lastTime;
    private int _gestureStep = -1;
    private double? _deadline;
    private int _logMark;
    private bool _stopped;
    private int _expectations;
    private readonly bool _live;

    /// <param name="live">
    /// Lines are added to <paramref name="session"/> while it runs (a control connection's commands, due at once):
    /// the clock may then run in real time, and a wait that times out fails without stopping the lines after it.
    /// </param>
    public SessionRunner(Engine engine, Session session, ISessionInput input, SessionLog log, bool live = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!live && !engine.Clock.IsFixedStep)
        {
            throw new ArgumentException("A session runs on a fixed-step clock, so that it runs the same every time.", nameof(engine));
        }

        _live = live;
        _engine = engine;
        _session = session;
        _input = input;
        _log = log;
        _elements = new PhoneElements(engine);
        State = field => ControllerState.Read(engine, field);
        if (session.CutOff() is { } cut)
        {
            Notes.Add(cut);
        }
    }

    /// <summary>The value of a field of the controller's state as text, or null when there is no such field; the controller's by default.</summary>
    public Func<string, string?>? State { get; init; }

    /// <summary>Whether the host can take screenshots; without, a screenshot line is noted and passed over.</summary>
    public bool CanScreenshot { get; init; }

    /// <summary>Checks picture lines against the host's view; without one, a picture line fails, saying so.</summary>
    public PictureCheck? Pictures { get; init; }

    /// <summary>The file a screenshot line asked for in this frame; the host saves it once the frame is drawn and clears it.</summary>
    public string? ScreenshotRequested { get; set; }

    /// <summary>Messages for the user that are not failures (a screenshot passed over).</summary>
    public List<string> Notes { get; } = [];

    public Session Session => _session;

    public IReadOnlyList<SessionFailure> Failures => _failures;

    /// <summary>Expectations and waits checked so far.</summary>
    public int ExpectationsChecked => _expectations;

    public bool IsFinished => _stopped || _cursor >= _session.Lines.Count;

    /// <summary>The lines run or checked so far, from the first: the line at this index is the one under way.</summary>
    public int LinesDone => _cursor;

    private SessionLine Current => _session.Lines[_cursor];

    /// <summary>
    /// Before the first scene is built: the <c>set</c> lines that open the session at frame 1 hold from that build on, as
    /// <c>--set</c> does, so a script's first scene starts with them; they count as run in frame 1. The number taken.
    /// </summary>
    public int HoldStartingSettings()
    {
        int taken = 0;
        while (!IsFinished && Current is SetLine set && Due(set, 1, _engine.Clock.NextTime) && _engine.Clock.FrameCount == 0)
        {
            if (Resolve(set) is { } setting)
            {
                SceneSettings.Of(_engine).Hold(setting);
            }

            Complete(1, _engine.Clock.NextTime);
            taken++;
        }

        return taken;
    }

    public void BeforeFrame()
    {
        int frame = _engine.Clock.FrameCount + 1;
        while (!IsFinished)
        {
            var line = Current;
            if (line is FrameTimeLine recorded && Due(line, frame, double.MaxValue))
            {
                // A time line that comes late (after a wait in a hand-edited recording) cannot turn the clock back.
                if (recorded.Time >= _engine.Clock.TimeAsDouble)
                {
                    _engine.Clock.SetNextTime(recorded.Time);
                }
                else
                {
                    _failures.Add(new SessionFailure(_session.Where(line), line, $"could not run: frame {frame} begins after {SessionText.Number(_engine.Clock.TimeAsDouble)} s"));
                }

                Complete(frame, _engine.Clock.NextTime);
                continue;
            }

            // A real-time clock knows its next frame's time only once it begins; live lines are due at once anyway.
            double time = _engine.Clock.IsFixedStep ? _engine.Clock.NextTime : _engine.Clock.TimeAsDouble;
            if (_gestureStep >= 0)
            {
                if (!ContinueGesture(line, frame, time))
                {
                    break;
                }

                continue;
            }

            if (line is ExpectLine or WaitLine or PictureLine || !Due(line, frame, time))
            {
                break;
            }

            _logMark = _log.Count;
            if (Apply(line))
            {
                Complete(frame, time);
            }
            else
            {
                break;
            }
        }

        _input.BeforeFrame();
    }

    public void AfterFrame()
    {
        int frame = _engine.Clock.FrameCount;
        double time = _engine.Clock.TimeAsDouble;
        while (!IsFinished && _gestureStep < 0 && Current is ExpectLine or WaitLine or PictureLine && Due(Current, frame, time))
        {
            var line = Current;
            if (line is PictureLine picture)
            {
                CheckPicture(picture);
                Complete(frame, time);
                continue;
            }

            var (condition, window) = line is ExpectLine e ? (e.Condition, e.Within) : (((WaitLine)line).Condition, ((WaitLine)line).Timeout);
            _deadline ??= time + (window ?? 0);
            bool over = time >= _deadline.Value - Epsilon;
            bool holds = Holds(condition, out string seen);
            if (condition.Kind == ConditionKind.NoLog ? holds && !over : !holds && !over)
            {
                break;
            }

            _expectations++;
            if (!holds)
            {
                string waited = window is double w && w > 0 ? $" (waited {SessionText.Number(w)} s)" : "";
                _failures.Add(new SessionFailure(_session.Where(line), line, seen + waited));
                if (line is WaitLine && !_live)
                {
                    _stopped = true;
                    Notes.Add($"{_session.Where(line)}: the session stops here: the lines after it waited for it.");
                    return;
                }
            }

            Complete(frame, time);
        }
    }

    /// <summary>The run ended before the session did: every expectation not yet checked fails, saying so.</summary>
    public void Finish(string why)
    {
        if (_stopped)
        {
            return;
        }

        for (; _cursor < _session.Lines.Count; _cursor++, _deadline = null)
        {
            if (Current is ExpectLine or WaitLine or PictureLine)
            {
                _failures.Add(new SessionFailure(_session.Where(Current), Current, $"not checked: {why} at frame {_engine.Clock.FrameCount}"));
            }
        }

        _stopped = true;
    }

    private void CheckPicture(PictureLine line)
    {
        _expectations++;
        string? note = null;
        string? seen = Pictures is null
            ? "could not run: a run without a window has no glasses' view to compare"
            : Pictures.Check(line, _session.FileName, out note);
        if (seen is not null)
        {
            _failures.Add(new SessionFailure(_session.Where(line), line, seen));
        }
        else if (note is not null)
        {
            Notes.Add($"{_session.Where(line)}: {note}");
        }
    }

    private bool Due(SessionLine line, int frame, double time) => line.Stamp.Kind switch
    {
        StampKind.Frame => frame >= (int)line.Stamp.Value,
        StampKind.Seconds => time >= line.Stamp.Value - Epsilon,
        StampKind.FramesLater => frame >= (long)_lastFrame + (long)line.Stamp.Value,
        _ => time >= _lastTime + line.Stamp.Value - Epsilon,
    };

    private void Complete(int frame, double time)
    {
        _lastFrame = frame;
        _lastTime = time;
        _cursor++;
        _deadline = null;
        _gestureStep = -1;
    }

    /// <summary>Hands an input line to the app; false when it goes on over the next frames.</summary>
    private bool Apply(SessionLine line)
    {
        try
        {
            switch (line)
            {
                case PointerLine pointer:
                    Pointer(line, pointer.Kind, pointer.Target);
                    return true;
                case TapLine tap:
                    if (!Pointer(line, PointerInputKind.Down, tap.Target))
                    {
                        return true;
                    }

                    _gestureStep = 1;
                    return false;
                case DragLine drag:
                    if (!Pointer(line, PointerInputKind.Down, drag.From))
                    {
                        return true;
                    }

                    _gestureStep = 1;
                    return false;
                case KeyLine key:
                    _input.Key(key.Key, key.Action != KeyAction.Up);
                    if (key.Action == KeyAction.Press)
                    {
                        _gestureStep = 1;
                        return false;
                    }

                    return true;
                case HeadLine head:
                    _input.Head(head.Yaw, head.Pitch, head.Position);
                    return true;
                case HeadMotionLine motion:
                    _input.HeadMotion(motion);
                    return true;
                case GyroLine gyro:
                    _input.Gyro(gyro.Rate);
                    return true;
                case GlassesLine glasses:
                    _input.Glasses(glasses);
                    return true;
                case AppStateLine state:
                    _input.AppState(state.Kind, state.On);
                    return true;
                case ScrollLine scroll:
                    _input.Scroll(scroll.Steps);
                    return true;
                case NetworkLine network:
                    _input.Network(network.Network);
                    return true;
                case SetLine set:
                    if (Resolve(set) is { } setting)
                    {
                        var settings = SceneSettings.Of(_engine);
                        settings.Hold(setting);
                        settings.Write(setting);
                    }

                    return true;
                case SwitchLine change:
                    try
                    {
                        var switches = SceneSwitches.Of(_engine);
                        switches.Apply(switches.Resolve(change.Target, change.On));
                    }
                    catch (FormatException error)
                    {
                        _failures.Add(new SessionFailure(_session.Where(line), line, "could not run: " + error.Message));
                    }

                    return true;
                case ScreenshotLine screenshot:
                    if (CanScreenshot)
                    {
                        ScreenshotRequested = screenshot.File;
                    }
                    else
                    {
                        Notes.Add($"{_session.Where(line)}: screenshot {screenshot.File} passed over: a run without a window has no picture.");
                    }

                    return true;
                default:
                    return true;
            }
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            _failures.Add(new SessionFailure(_session.Where(line), line, "could not run: " + error.Message));
            return true;
        }
    }

    /// <summary>The line's value checked against the engine's scenes; null, noted as a failure, when it does not hold.</summary>
    private SettingOverride? Resolve(SetLine line)
    {
        try
        {
            return line.Setting ?? SceneSettings.Of(_engine).Catalog.Resolve(line.Assignment);
        }
        catch (FormatException error)
        {
            _failures.Add(new SessionFailure(_session.Where(line), line, "could not run: " + error.Message));
            return null;
        }
    }

    /// <summary>The next step of a tap, drag or key press; true when it has finished.</summary>
    private bool ContinueGesture(SessionLine line, int frame, double time)
    {
        bool done;
        switch (line)
        {
            case TapLine tap:
                Pointer(line, PointerInputKind.Up, tap.Target);
                done = true;
                break;
            case DragLine drag:
                var at = drag.Target(_gestureStep);
                Pointer(line, PointerInputKind.Move, at);
                done = _gestureStep >= drag.Frames;
                if (done)
                {
                    Pointer(line, PointerInputKind.Up, at);
                }

                break;
            case KeyLine key:
                _input.Key(key.Key, false);
                done = true;
                break;
            default:
                done = true;
                break;
        }

        _gestureStep++;
        if (done)
        {
            Complete(frame, time);
        }

        return done;
    }

    private bool Pointer(SessionLine line, PointerInputKind kind, PointerTarget target)
    {
        if (_elements.ToScreen(target, out string? missing) is not { } screen)
        {
            _failures.Add(new SessionFailure(_session.Where(line), line, "could not run: " + missing));
            return false;
        }

        _input.Pointer(new PointerInput(kind, screen));
        return true;
    }

    private bool Holds(Condition condition, out string seen)
    {
        switch (condition.Kind)
        {
            case ConditionKind.Log:
                int found = _log.Find(condition.Text, _logMark);
                if (found >= 0)
                {
                    _logMark = found + 1;
                    seen = "";
                    return true;
                }

                var last = _log.Last(3, _logMark);
                seen = last.Count == 0
                    ? "no line was logged after the last input or found line"
                    : "not logged; the last lines were: " + string.Join(" | ", last);
                return false;
            case ConditionKind.NoLog:
                int unwanted = _log.Find(condition.Text, _logMark);
                seen = unwanted >= 0 ? "logged: " + _log[unwanted] : "";
                return unwanted < 0;
            case ConditionKind.Scene:
                string? active = _engine.Scenes.ActiveScene?.Name;
                seen = active is null ? "no scene is active" : $"the active scene is \"{active}\"";
                return active == condition.Text;
            case ConditionKind.Text:
                return LabelReads(condition.Subject!, condition.Text, out seen);
            default:
                if (State?.Invoke(condition.Subject!) is not { } value)
                {
                    seen = ControllerState.NoField(condition.Subject!);
                    return false;
                }

                seen = $"{condition.Subject} is {value}";
                return SameValue(value, condition.Text);
        }
    }

    private bool LabelReads(string name, string text, out string seen)
    {
        if (ReadLabel(_engine, name) is not { } shown)
        {
            seen = NoLabel(name);
            return false;
        }

        seen = $"{SessionText.ElementName(name)} reads \"{shown}\"";
        return shown == text;
    }

    /// <summary>The text of the label named <paramref name="name"/> (or of one under an element so named) that is switched on, or null.</summary>
    public static string? ReadLabel(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var label in engine.FindAll<TextLabel>())
        {
            if (label.SceneObject.Name == name || label.SceneObject.Parent?.Name == name)
            {
                return label.Text;
            }
        }

        return null;
    }

    /// <summary>What is seen when <see cref="ReadLabel"/> finds none.</summary>
    public static string NoLabel(string name) =>
        $"no label named {SessionText.ElementName(name)} (nor one under an element of that name) is switched on";

    /// <summary>Numbers (and vectors of them, separated by spaces or commas) are equal within 1e-3; other text exactly.</summary>
    private static bool SameValue(string seen, string expected)
    {
        char[] separators = [' ', ','];
        string[] a = seen.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        string[] b = expected.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        if (a.Length == b.Length && a.Length > 0 && a.Zip(b).All(p => IsNumber(p.First, out _) && IsNumber(p.Second, out _)))
        {
            return a.Zip(b).All(p =>
            {
                IsNumber(p.First, out double x);
                IsNumber(p.Second, out double y);
                return Math.Abs(x - y) <= 1e-3 * Math.Max(1.0, Math.Abs(y));
            });
        }

        return string.Equals(seen, expected, StringComparison.Ordinal);
    }

    private static bool IsNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
