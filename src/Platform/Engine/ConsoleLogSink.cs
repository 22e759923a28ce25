namespace HalvoCompanion.Platform.Engine;

/// <summary>Writes each line to a text writer (standard output by default) with its level in front.</summary>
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

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _writer.WriteLine(Format(level, message));
        }
    }
}
