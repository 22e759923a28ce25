/*
 * Collects log entries in memory from construction, which registers the sink, until disposal
 * removes it.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.TestSupport;

/// <summary>Records each log line with the thread that wrote it.</summary>
public sealed class ThreadLog : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(int Thread, LogLevel Level, string Message)> _lines = [];

    public ThreadLog() => Log.AddSink(this);

    public IReadOnlyList<(int Thread, LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                // Copied under the lock, so a caller can enumerate the result while other threads
                // keep logging.
                return [.. _lines];
            }
        }
    }

    public IReadOnlyList<string> Messages => [.. Lines.Select(l => l.Message)];

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            // The id is that of the thread running Write, so it must be read here and not when the
            // lines are inspected.
            _lines.Add((Environment.CurrentManagedThreadId, entry.Level, entry.Message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
