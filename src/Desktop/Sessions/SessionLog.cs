using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>Every log line of a session's run from any thread, in order, as the console shows it.</summary>
internal sealed class SessionLog : ILogSink, IDisposable
{
    private readonly List<string> _lines = [];
    private readonly Lock _gate = new();

    private SessionLog()
    {
    }

    public static SessionLog Start()
    {
        var log = new SessionLog();
        Log.AddSink(log);
        return log;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _lines.Count;
            }
        }
    }

    public void Write(LogEntry entry)
    {
        string line = entry.ToString();
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    /// <summary>The index of the first line from <paramref name="from"/> on that contains <paramref name="text"/>, or -1.</summary>
    public int Find(string text, int from)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, from); i < _lines.Count; i++)
            {
                if (_lines[i].Contains(text, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    public string this[int index]
    {
        get
        {
            lock (_gate)
            {
                return _lines[index];
            }
        }
    }

    /// <summary>Up to <paramref name="count"/> of the last lines from <paramref name="from"/> on.</summary>
    public IReadOnlyList<string> Last(int count, int from)
    {
        lock (_gate)
        {
            int start = Math.Max(Math.Max(0, from), _lines.Count - count);
            return _lines[start..];
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
