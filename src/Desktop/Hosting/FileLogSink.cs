using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Writes the log to a file as well (--log FILE): each line with its app time, a caught error followed by
/// its stack. Written through at once, so a run that ends abruptly loses no line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly AppTime _time;
    private readonly Lock _gate = new();
    private bool _closed;

    private FileLogSink(StreamWriter writer, AppTime time)
    {
        _writer = writer;
        _time = time;
    }

    /// <summary>Opens (and empties) the file, making its directory; null, with the reason in <paramref name="problem"/>, when it cannot.</summary>
    public static FileLogSink? Open(string path, AppTime time, out string? problem)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? directory = Path.GetDirectoryName(full);
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }

            problem = null;
            return new FileLogSink(new StreamWriter(full, append: false) { AutoFlush = true }, time);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The log file {path} cannot be written: {error.Message}";
            return null;
        }
    }

    /// <summary>
    /// The file of <see cref="HostOptions.LogPath"/>, joined to the log, or null when none is asked for; false,
    /// having told the user why on standard error, when it cannot be written.
    /// </summary>
    public static bool Attach(HostOptions options, AppTime time, out FileLogSink? sink)
    {
        sink = null;
        if (options.LogPath is not { } path)
        {
            return true;
        }

        sink = Open(path, time, out string? problem);
        if (sink is null)
        {
            Console.Error.WriteLine(problem);
            return false;
        }

        Log.AddSink(sink);
        return true;
    }

    /// <summary>Leaves the log and closes the file.</summary>
    public static void Detach(FileLogSink? sink)
    {
        if (sink is not null)
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }

    public void Write(LogEntry entry)
    {
        string line = _time.Line(entry.Level, entry.Message);
        lock (_gate)
        {
            // The library's thread may still log a moment after the run has closed the file.
            if (_closed)
            {
                return;
            }

            _writer.WriteLine(line);
            if (entry.Exception is { } error)
            {
                foreach (var stackLine in error.ToString().Split('\n'))
                {
                    _writer.WriteLine("    " + stackLine.TrimEnd('\r'));
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            _writer.Dispose();
        }
    }
}
