using System.Globalization;
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Writes every input that reached the app as a session, frame by frame: each frame's time, then what
/// was applied in it. A finger's positions are kept relative to the uniquely named element it went
/// down on, so a replay on another screen size still presses the same element.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private readonly Engine _engine;
    private readonly PhoneElements _elements;
    private readonly TextWriter _file;
    private readonly List<SessionLine> _frame = [];
    private readonly Dictionary<int, string?> _fingerElements = [];

    public SessionRecorder(Engine engine, TextWriter file, string header)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(file);
        _engine = engine;
        _elements = new PhoneElements(engine);
        _file = file;
        _file.Write(SessionWriter.Write([], header));
    }

    /// <summary>Lines written so far, frame times included.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>A finger went down, moved or went up at a screen point, before the frame that applies it.</summary>
    public void Pointer(PointerInput input)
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

    public void Head(float yaw, float pitch, Vector3 position) => Add(new HeadLine(yaw, pitch, position));

    public void Key(string key, bool down) => Add(new KeyLine(key, down ? KeyAction.Down : KeyAction.Up));

    public void Gyro(Vector3 rate) => Add(new GyroLine(rate));

    public void Glasses(GlassesLine line) => Add(line);

    public void AppState(AppStateKind kind, bool on) => Add(new AppStateLine(kind, on));

    /// <summary>After each engine frame: its time, then the input it applied.</summary>
    public void AfterFrame()
    {
        int frame = _engine.Clock.FrameCount;
        var stamp = Stamp.AtFrame(frame);
        _file.Write(stamp + " time " + SessionText.Number(_engine.Clock.TimeAsDouble) + "\n");
        LinesWritten++;
        foreach (var line in _frame)
        {
            _file.Write(stamp + " " + line.Command + "\n");
            LinesWritten++;
        }

        _frame.Clear();
    }

    public void Dispose() => _file.Dispose();

    private void Add(SessionLine line) => _frame.Add(line);

    public static string Header(int width, int height) => string.Create(
        CultureInfo.InvariantCulture,
        $"Recorded in the HalvoCompanion window ({width}x{height}) on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.\nPlay it back with --replay FILE, in the window or with --headless.");
}
