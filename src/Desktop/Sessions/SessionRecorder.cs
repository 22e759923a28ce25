using System.Globalization;
using System.Numerics;
using System.Text;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Writes every input that reached the app as a session, frame by frame: each frame's time, then what
/// the input queue applied in it (the recorder is a tap of the queue). A finger's positions are kept
/// relative to the uniquely named element it went down on, so a replay on another screen size still
/// presses the same element. The strip's commands are written as where they left the glasses. Closing
/// it writes <c>N end</c>, so a replay can tell a whole recording from one cut off. A write that fails
/// ends the recording at the last whole frame, said once, and the run goes on.
/// </summary>
internal sealed class SessionRecorder : IInputEventTap, IDisposable
{
    private readonly Engine _engine;
    private readonly PhoneElements _elements;
    private readonly OutputFile _file;
    private readonly StringBuilder _text = new();
    private readonly List<SessionLine> _frame = [];
    private int _wholeFrames;
    private readonly Dictionary<int, string?> _fingerElements = [];

    private readonly Func<InputEvent, SessionLine?>? _command;
    private readonly SceneSettings _settings;
    private readonly SceneSwitches _switches;

    /// <param name="command">What a command event of the strip did, as a line, read just after it was applied.</param>
    public SessionRecorder(Engine engine, OutputFile file, string header, Func<InputEvent, SessionLine?>? command = null)
    {
        _command = command;
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(file);
        _engine = engine;
        _elements = new PhoneElements(engine);
        _file = file;
        Commit(SessionWriter.Write([], header));
        _settings = SceneSettings.Of(engine);
        _settings.Written += Add;
        _switches = SceneSwitches.Of(engine);
        _switches.Switched += Add;
    }

    /// <summary>
    /// Before the first frame: the settings the run started with (<c>--set</c>), as the session's opening lines, which a
    /// replay holds from its first scene's build on, and the web panels' network when it is not online (<c>--network</c>).
    /// </summary>
    public void Starting(IEnumerable<SettingOverride> settings, WebNetwork network = WebNetwork.Online)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Starting(settings.Select(SetLine.Of), network);
    }

    /// <summary>
    /// Before the first frame: a script's opening <c>set</c> lines, which its first scene was built with, then the
    /// network when it is not online: a replay holds set lines only while they come first.
    /// </summary>
    public void Starting(IEnumerable<SetLine> lines, WebNetwork network = WebNetwork.Online)
    {
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var line in lines)
        {
            Opening(line);
        }

        if (network != WebNetwork.Online)
        {
            Opening(new NetworkLine(network));
        }
    }

    private void Opening(SessionLine line)
    {
        if (Commit(Stamp.AtFrame(1) + " " + line.Command + "\n"))
        {
            LinesWritten++;
        }
    }

    /// <summary>Whether the file still takes the frames; false once a write failed.</summary>
    public bool IsRecording => _file.IsOpen;

    /// <summary>Lines written so far, frame times included.</summary>
    public int LinesWritten { get; private set; }

    public void OnApplied(in InputEvent inputEvent, int frame)
    {
        var e = inputEvent;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: Pointer(new PointerInput(PointerInputKind.Down, e.Point, e.Code)); break;
            case InputEventKind.PointerMove: Pointer(new PointerInput(PointerInputKind.Move, e.Point, e.Code)); break;
            case InputEventKind.PointerUp: Pointer(new PointerInput(PointerInputKind.Up, e.Point, e.Code)); break;
            case InputEventKind.HeadLook: Add(new HeadMotionLine(HeadMotion.Look, new Vector3(e.Point, 0f))); break;
            case InputEventKind.HeadMove: Add(new HeadMotionLine(HeadMotion.Move, e.Vector, e.Flag)); break;
            case InputEventKind.HeadReset: Add(new HeadMotionLine(HeadMotion.Reset)); break;
            case InputEventKind.GyroRate: Add(new GyroLine(e.Vector)); break;
            case InputEventKind.Scroll: Add(new ScrollLine(e.Value)); break;
            case InputEventKind.Focus: Add(new AppStateLine(AppStateKind.Focus, e.Flag)); break;
            case InputEventKind.Pause: Add(new AppStateLine(AppStateKind.Pause, e.Flag)); break;
            case InputEventKind.Command:
                if (_command?.Invoke(e) is { } line)
                {
                    Add(line);
                }

                break;
            default:
                // A pose set outright has no line of the window's own input; sessions give it as head yaw, pitch, position.
                break;
        }
    }

    /// <summary>A finger went down, moved or went up at a screen point, as the queue applies it.</summary>
    private void Pointer(PointerInput input)
    {
        string? element;
        if (input.Kind == PointerInputKind.Down)
        {
            element = _elements.NamedElementAt(input.Position);
            _fingerElements[input.PointerId] = element;
        }
        else
        {
            element = _fingerElements.GetValueOrDefault(input.PointerId);
        }

        if (input.Kind == PointerInputKind.Up)
        {
            _fingerElements.Remove(input.PointerId);
        }

        Add(new PointerLine(input.Kind, _elements.ToTarget(input.Position, element)));
    }

    /// <summary>A key that the window acts on itself (Escape ends the run), so the replay ends where the recording did.</summary>
    public void Key(string key, bool down) => Add(new KeyLine(key, down ? KeyAction.Down : KeyAction.Up));

    /// <summary>After each engine frame: its time, then the input it applied.</summary>
    public void AfterFrame()
    {
        if (!_file.IsOpen)
        {
            _frame.Clear();
            return;
        }

        int frame = _engine.Clock.FrameCount;
        var stamp = Stamp.AtFrame(frame);
        _text.Clear().Append(stamp).Append(" time ").Append(SessionText.Number(_engine.Clock.TimeAsDouble)).Append('\n');
        foreach (var line in _frame)
        {
            _text.Append(stamp).Append(' ').Append(line.Command).Append('\n');
        }

        // A frame at a time, written through, so a run that ends badly still leaves its session up to there.
        if (Commit(_text.ToString()))
        {
            LinesWritten += 1 + _frame.Count;
            _wholeFrames = frame;
        }

        _frame.Clear();
    }

    /// <summary>Closes the recording with its closing line after the last frame.</summary>
    public void Dispose()
    {
        _settings.Written -= Add;
        _switches.Switched -= Add;
        if (_file.IsOpen && Commit($"{Stamp.AtFrame(Math.Max(1, _wholeFrames))} {EndLine.Word}\n"))
        {
            LinesWritten++;
        }

        _file.Dispose();
    }

    private bool Commit(string text)
    {
        if (_file.Write(text))
        {
            return true;
        }

        string end = _wholeFrames > 0 ? $"it ends after frame {_wholeFrames}, the last whole frame" : "it holds no frame";
        string message = $"The recording {_file.Path} could not be written ({_file.Failure}): {end}, without its closing line; the run goes on without recording.";
        Console.Error.WriteLine(message);
        Log.Error(message);
        return false;
    }

    /// <summary>A line that reached the app beside the queue in this frame, written with the frame's input.</summary>
    public void Add(SessionLine line) => _frame.Add(line);

    /// <summary>A live write of a setting (the inspector's, a control's) is input too: the replay writes it in the same frame.</summary>
    private void Add(SettingOverride setting) => _frame.Add(SetLine.Of(setting));

    /// <summary>An object or component switched from outside (the inspector) is input as well.</summary>
    private void Add(ObjectSwitch change) => _frame.Add(SwitchLine.Of(change));

    public static string Header(int width, int height) => string.Create(
        CultureInfo.InvariantCulture,
        $"Recorded in the HalvoCompanion window ({width}x{height}) on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.\nPlay it back with --replay FILE, in the window or with --headless.");
}
