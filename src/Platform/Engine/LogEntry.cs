namespace HalvoCompanion.Platform.Engine;

/// <summary>One entry of the log; a caught error keeps its exception, so a sink can show where it was thrown.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null)
{
    public override string ToString() => ConsoleLogSink.Format(Level, Message);
}
