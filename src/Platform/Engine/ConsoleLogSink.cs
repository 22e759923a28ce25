namespace HalvoCompanion.Platform.Engine;

/// <summary>Writes each entry as one line to a text writer (standard output by default) with its level in front.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Out;
    private readonly Lock _gate = new();

    public static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[Warning] " + message,
        LogLevel.Error => "[Error] " + message,
        _ => "[Info] " + message,
    };

    /// <summary>One line per entry, the error's kind and message only: the stack stays with the entry.</summary>
    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine(Format(entry.Level, entry.Message));
        }
    }
}
