/*
 * Tags each log entry with a severity that `LogCapture.MessagesAt` matches exactly, not as a
 * minimum.
 */
namespace HalvoCompanion.Platform.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
