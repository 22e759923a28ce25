using System.Text;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Writes the log to a file as well (--log FILE): each line with its app time, a caught error followed by
/// its stack. Written through at once, so a run that ends abruptly loses no line. A write that fails (a
/// full disk) is said once, on standard error and in the log, and the run goes on without the file.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly OutputFile _file;
    private readonly AppTime _time;
    private readonly Lock _gate = new();
    private readonly StringBuilder _text = new();
    private bool _closed;

    private FileLogSink(OutputFile file, AppTime time)
    {
        _file = file;
        _time = time;
    }

    /// <summary>Opens (and empties) the file in a folder that exists; null, with the reason in <paramref name="problem"/>, when it cannot.</summary>
    public static FileLogSink? Open(string path, AppTime time, out string? problem)
    {
        try
        {
            var sink = new FileLogSink(OutputFile.Open(path), time);
            problem = null;
            return sink;
        }
        catch (IOException error)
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
        string? failure = null;
        lock (_gate)
        {
            // The library's thread may still log a moment after the run has closed the file.
            if (_closed)
            {
                return;
            }

            _text.Clear().Append(line).Append('\n');
            if (entry.Exception is { } error)
            {
                foreach (var stackLine in error.ToString().Split('\n'))
                {
                    _text.Append("    ").Append(stackLine.TrimEnd('\r')).Append('\n');
                }
            }

            if (!_file.Write(_text.ToString()))
            {
                _closed = true;
                failure = $"The log file {_file.Path} could not be written ({_file.Failure}): the run goes on without it.";
            }
        }

        if (failure is not null)
        {
            // Outside the lock: the line comes back to this sink, which is closed now and passes it over.
            Console.Error.WriteLine(failure);
            Log.Error(failure);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            _file.Dispose();
        }
    }
}
