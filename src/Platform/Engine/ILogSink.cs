namespace HalvoCompanion.Platform.Engine;

/// <summary>Receives every log entry. Called from any thread, so implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
