using Microsoft.Extensions.Logging;
using AppLog = HalvoCompanion.Platform.Engine.Log;
using AppLogLevel = HalvoCompanion.Platform.Engine.LogLevel;

namespace HalvoCompanion.Browser;

/// <summary>The browser driver's own messages, written into the app's log at the matching level, so none of its warnings is lost.</summary>
internal sealed class BrowserLoggerFactory : ILoggerFactory
{
    public static readonly BrowserLoggerFactory Instance = new();

    public ILogger CreateLogger(string categoryName) => Logger.Instance;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    /// <summary>The app's level for the driver's; null for what only the driver's own developers read.</summary>
    internal static AppLogLevel? LevelOf(LogLevel level) => level switch
    {
        LogLevel.Information => AppLogLevel.Info,
        LogLevel.Warning => AppLogLevel.Warning,
        LogLevel.Error or LogLevel.Critical => AppLogLevel.Error,
        _ => null,
    };

    private sealed class Logger : ILogger
    {
        public static readonly Logger Instance = new();

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => LevelOf(logLevel) is not null;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (LevelOf(logLevel) is not { } level)
            {
                return;
            }

            var message = formatter(state, exception);
            AppLog.Write(level, exception is null ? $"Web view: the browser driver says: {message}" : $"Web view: the browser driver says: {message} ({AppLog.Describe(exception)})", exception);
        }
    }
}
