using HalvoCompanion.Desktop.Scripts;
using HalvoCompanion.Desktop.Sessions;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// A run of scripts spread over worker processes (<c>--script FOLDER</c>, <c>--jobs</c>, <c>--shard</c>,
/// <c>--report junit</c>): every file of the slice read first, so a malformed one runs nothing; each file then in an
/// app of its own, run as this one was asked to (headless or in the window); their output in file order; the
/// summary line last, and the report.
/// </summary>
internal static class ScriptWorkers
{
    /// <summary>Half the cores: each app runs its frames and, for web panels, a browser beside them.</summary>
    public static int DefaultJobs => Math.Max(1, Environment.ProcessorCount / 2);

    public static int Run(HostOptions options, IReadOnlyList<string> args, TextWriter output)
    {
        string path = options.Script!;
        bool folder = Directory.Exists(path);
        string[] all = folder ? Directory.GetFiles(path, "*" + SessionFiles.Extension) : [path];
        if (folder && all.Length == 0)
        {
            Console.Error.WriteLine(new SessionError(path, 0, $"the folder has no {SessionFiles.Extension} files"));
            return ExitCodes.MalformedSession;
        }

        var files = (options.Shard ?? new Shard(1, 1)).Of(all);
        if (Read(files, options.Headless) is { Count: > 0 } errors)
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, errors));
            return ExitCodes.MalformedSession;
        }

        if (options.Shard is { } shard)
        {
            output.WriteLine($"Shard {shard}: {files.Count} of the {all.Length} files of {path}.");
        }

        var summary = new SessionSummary();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var timeout = options.Timeout ?? HostOptions.DefaultTimeout;
        var outcomes = WorkerPool.Run(files, options.Jobs ?? DefaultJobs, file => WorkerPool.ThisApp(WorkerArguments.For(args, file)), timeout, outcome =>
        {
            output.Write(SessionSummary.WithoutLine(outcome.Output));
            if (outcome.Stopped is { } why)
            {
                // A stopped worker wrote no outcome of its own, nor its artifacts' log.
                string stopped = $"Session {outcome.File}: FAILED, {why}.";
                output.WriteLine(stopped);
                KeepLog(options.Artifacts, outcome, stopped);
            }

            output.Flush();
            Console.Error.Write(outcome.Errors);
            summary.Add(outcome.Passed ? SessionReport.Passed : SessionReport.Failed);
        });
        output.WriteLine(summary.Line());
        if (options.JUnitReport is { } report)
        {
            try
            {
                JUnitReport.Write(report, folder ? Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path))) : Path.GetFileName(path), outcomes, clock.Elapsed);
            }
            catch (IOException error)
            {
                Console.Error.WriteLine($"The report {report} cannot be written: {error.Message}");
                return ExitCodes.CannotCreateFile;
            }
        }

        return RunExit(outcomes);
    }

    /// <summary>The worst of the workers' codes; a worker that crashed (a signal's 128 + N, say) failed its file, in a code of the run's own list.</summary>
    internal static int RunExit(IEnumerable<WorkerOutcome> outcomes) =>
        outcomes.Select(o => ExitCodes.All.Any(c => c.Code == o.ExitCode) ? o.ExitCode : ExitCodes.ExpectationFailed)
            .Append(ExitCodes.Success).Max();

    /// <summary>What the stopped worker wrote, where its own run would have left its log had it ended.</summary>
    private static void KeepLog(string? artifacts, WorkerOutcome outcome, string stopped)
    {
        if (artifacts is null)
        {
            return;
        }

        string folder = Path.Combine(artifacts, Path.GetFileNameWithoutExtension(outcome.File));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, RunArtifacts.LogName), outcome.Output + stopped + "\n");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log of the stopped run could not be written to {folder}: {error.Message}");
        }
    }

    /// <summary>Every malformed line of the files (a <c>set</c> line's setting checked against the app's), and without a window every picture line.</summary>
    private static List<SessionError> Read(IReadOnlyList<string> files, bool headless)
    {
        var errors = new List<SessionError>();
        foreach (string file in files)
        {
            try
            {
                var session = SessionParser.ReadFile(file, () => AppHost.SettingsCatalog);
                if (headless)
                {
                    errors.AddRange(PictureLine.WithoutWindow([session]));
                }
            }
            catch (SessionFormatException error)
            {
                errors.AddRange(error.Errors);
            }
        }

        return errors;
    }
}
