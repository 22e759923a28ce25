using System.Globalization;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The app's time for log lines, read from any thread: the frame clock of the run's engine once there is
/// one (0 before), so a late answer shows as late against the frames around it.
/// </summary>
internal sealed class AppTime
{
    private FrameClock? _clock;

    public double Now => Volatile.Read(ref _clock)?.TimeAsDouble ?? 0.0;

    public void Follow(FrameClock clock) => Volatile.Write(ref _clock, clock);

    /// <summary>Seconds with milliseconds, right-aligned so that lines up to nearly three hours stay in columns.</summary>
    public static string Stamp(double seconds) => seconds.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9);

    /// <summary>The line as the window's log and the log file show it: app time, level, message.</summary>
    public string Line(LogLevel level, string message) => Stamp(Now) + "  " + ConsoleLogSink.Format(level, message);
}
