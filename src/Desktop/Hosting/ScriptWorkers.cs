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
        var outcomes = WorkerPool.Run(files, options.Jobs ?? DefaultJobs, file => WorkerArguments.For(args, file), outcome =>
        {
            output.Write(SessionSummary.WithoutLine(outcome.Output));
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

        return outcomes.Select(o => o.ExitCode).Append(ExitCodes.Success).Max();
    }

    /// <summary>Every malformed line of the files, and without a window every picture line, which it cannot check.</summary>
    private static List<SessionError> Read(IReadOnlyList<string> files, bool headless)
    {
        var errors = new List<SessionError>();
        foreach (string file in files)
        {
            try
            {
                var session = SessionParser.ReadFile(file);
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
