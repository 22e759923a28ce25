using System.Diagnostics;
using System.Globalization;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>The last line of a run of sessions, so a folder's outcome reads at a glance after pages of log.</summary>
internal sealed class SessionSummary
{
    private const string Prefix = "Sessions: ";

    private readonly long _start = Stopwatch.GetTimestamp();

    public int Passed { get; private set; }

    public int Failed { get; private set; }

    /// <summary>Counts one session by its exit code: anything but a pass is a failure.</summary>
    public void Add(int exitCode)
    {
        if (exitCode == SessionReport.Passed)
        {
            Passed++;
        }
        else
        {
            Failed++;
        }
    }

    /// <summary>The text without its last line when that is a summary: a worker's, inside a run that ends with its own.</summary>
    public static string WithoutLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string trimmed = text.TrimEnd('\n', '\r');
        int start = trimmed.LastIndexOf('\n') + 1;
        return trimmed.AsSpan(start).StartsWith(Prefix, StringComparison.Ordinal) ? text[..start] : text;
    }

    public string Line() => Line(Passed, Failed, Stopwatch.GetElapsedTime(_start));

    public static string Line(int passed, int failed, TimeSpan time) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{passed} passed, {failed} failed, {passed + failed} in {time.TotalSeconds:0.0} s.");
}
