namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// The one process-wide log. Any thread may write; sinks are kept in an immutable array that is
/// swapped as a whole, so writers never take a lock and never see a half-changed list.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a caught error at error level with its kind and message; the entry keeps the error.</summary>
    public static void Exception(Exception error) => Write(LogLevel.Error, Describe(error), error);

    /// <summary>The description of an error as the log shows it: its kind, then its message.</summary>
    public static string Describe(Exception error) => $"{error.GetType().Name}: {error.Message}";

    public static void Write(LogLevel level, string message, Exception? error = null)
    {
        var sinks = Volatile.Read(ref _sinks);
        if (sinks.Length == 0)
        {
            return;
        }

        var entry = new LogEntry(level, message, error);
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        while (true)
        {
            var old = Volatile.Read(ref _sinks);
            ILogSink[] updated = [.. old, sink];
            if (Interlocked.CompareExchange(ref _sinks, updated, old) == old)
            {
                return;
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        while (true)
        {
            var old = Volatile.Read(ref _sinks);
            int index = Array.IndexOf(old, sink);
            if (index < 0)
            {
                return;
            }

            var updated = new ILogSink[old.Length - 1];
            Array.Copy(old, 0, updated, 0, index);
            Array.Copy(old, index + 1, updated, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref _sinks, updated, old) == old)
            {
                return;
            }
        }
    }
}
