using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// What a session's run leaves in <c>--artifacts DIR/NAME/</c> when it fails: its log (<c>log.txt</c>), a
/// recording of the input it gave (<c>recording.session</c>, for <c>--replay</c>) and, in the window, the last
/// picture (<c>last.png</c>) and a failed picture line's view and differences. A run that passes takes its files
/// away again; only the files it wrote, so a folder that held anything else keeps it.
/// </summary>
internal sealed class RunArtifacts : IDisposable
{
    public const string LogName = "log.txt";
    public const string RecordingName = "recording.session";
    public const string LastPictureName = "last.png";

    private readonly StringWriter _log = new();
    private readonly ConsoleLogSink _sink;
    private readonly bool _made;

    private RunArtifacts(string folder, bool made, OutputFile recording)
    {
        Folder = folder;
        _made = made;
        Recording = recording;
        _sink = new ConsoleLogSink(_log);
        Log.AddSink(_sink);
    }

    /// <summary>The session's own folder of artifacts.</summary>
    public string Folder { get; }

    /// <summary>Where the window saves its last picture; the run's own --screenshot comes first.</summary>
    public string LastPicture => Path.Combine(Folder, LastPictureName);

    /// <summary>The session's folder under <paramref name="root"/>, opened for the run; <see cref="IOException"/> with the user's message when it cannot be made.</summary>
    public static RunArtifacts Open(string root, Session session)
    {
        string folder = Path.Combine(root, Path.GetFileNameWithoutExtension(session.FileName));
        try
        {
            bool made = !Directory.Exists(folder);
            Directory.CreateDirectory(folder);
            return new RunArtifacts(folder, made, OutputFile.Open(Path.Combine(folder, RecordingName)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The artifacts' folder {folder} cannot be made: {error.Message}", error);
        }
    }

    /// <summary>The recording's file, open from the start; a write that fails ends the recording, not the run.</summary>
    public OutputFile Recording { get; }

    /// <summary>The header of the recording, for whoever replays it.</summary>
    public static string RecordingHeader(Session session, HostOptions options) =>
        $"Recorded from {session.FileName} {(options.Headless ? "headless" : $"in the window ({options.WindowWidth}x{options.WindowHeight})")}, which failed.\n"
        + "Play it back with --replay FILE, in the window or with --headless.";

    /// <summary>Also in the log: the run's report after its last line.</summary>
    public void AddReport(string report) => _log.Write(report);

    /// <summary>Keeps the files of a failed run (the log written now) and takes away those of one that passed.</summary>
    public void Finish(bool failed)
    {
        Dispose();
        if (failed)
        {
            try
            {
                File.WriteAllText(Path.Combine(Folder, LogName), _log.ToString());
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log of the failed run could not be written to {Folder}: {error.Message}");
            }

            return;
        }

        foreach (string name in (string[])[RecordingName, LastPictureName, LogName])
        {
            TryDelete(() => File.Delete(Path.Combine(Folder, name)));
        }

        if (_made)
        {
            // Only when empty: a picture line's output of an earlier run stays for its user to look at.
            TryDelete(() => Directory.Delete(Folder));
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Recording.Dispose();
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A file left behind by a run that passed harms nothing.
        }
    }
}
