namespace HalvoCompanion.Platform.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => ConsoleLogSink.Format(Level, Message);
}
