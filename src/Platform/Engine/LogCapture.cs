namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Records log entries, errors included, from every thread while it is attached; tests read it.
/// Dispose to detach.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();
    private readonly int _capacity;

    private LogCapture(int capacity) => _capacity = capacity;

    /// <summary>Starts capturing; with a capacity, only the newest lines are kept.</summary>
    public static LogCapture Start(int capacity = int.MaxValue)
    {
        var capture = new LogCapture(capacity);
        Log.AddSink(capture);
        return capture;
    }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == _capacity)
            {
                _entries.RemoveAt(0);
            }

            _entries.Add(entry);
            Version++;
        }
    }

    /// <summary>Grows with every line written, so a reader can tell cheaply whether anything is new.</summary>
    public long Version { get; private set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public IReadOnlyList<string> Messages => [.. Entries.Select(e => e.Message)];

    public IReadOnlyList<string> MessagesAt(LogLevel level) =>
        [.. Entries.Where(e => e.Level == level).Select(e => e.Message)];

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
            Version++;
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
