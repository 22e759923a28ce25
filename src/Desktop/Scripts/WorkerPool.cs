using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace HalvoCompanion.Desktop.Scripts;

/// <summary>
/// Runs each script in an app process of its own, a few at a time, and hands their outcomes over in the order of
/// the files, each as soon as it and every one before it have ended: so the output keeps a file's lines together
/// and in file order, whatever order the workers end in. A process of its own each means no script sees what
/// another left in the process (the one pair of glasses, the Java runtime), so the verdicts do not depend on
/// how many run at once.
/// </summary>
internal static class WorkerPool
{
    /// <param name="arguments">The worker's command line for a file.</param>
    /// <param name="inOrder">Called on the caller's thread with each outcome, in the order of <paramref name="files"/>.</param>
    public static IReadOnlyList<WorkerOutcome> Run(
        IReadOnlyList<string> files, int jobs, Func<string, IReadOnlyList<string>> arguments, Action<WorkerOutcome> inOrder)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        var outcomes = new WorkerOutcome?[files.Count];
        var done = new SemaphoreSlim(0);
        int next = -1;
        var workers = Enumerable.Range(0, Math.Min(jobs, files.Count)).Select(_ => Task.Run(() =>
        {
            for (int i = Interlocked.Increment(ref next); i < files.Count; i = Interlocked.Increment(ref next))
            {
                outcomes[i] = RunOne(files[i], arguments(files[i]));
                done.Release();
            }
        })).ToArray();

        for (int shown = 0; shown < files.Count;)
        {
            done.Wait();
            while (shown < files.Count && Volatile.Read(ref outcomes[shown]) is { } outcome)
            {
                inOrder(outcome);
                shown++;
            }
        }

        Task.WaitAll(workers);
        return outcomes!;
    }

    private static WorkerOutcome RunOne(string file, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet HalvoCompanion.dll", the worker is started the same way.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } app)
        {
            start.ArgumentList.Add(app);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var clock = Stopwatch.StartNew();
        var output = new StringBuilder();
        var errors = new StringBuilder();
        try
        {
            using var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => Append(output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.WaitForExit();
            return new WorkerOutcome(file, process.ExitCode, Text(output), Text(errors), clock.Elapsed);
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new WorkerOutcome(file, 1, "", $"The worker for {file} could not be started: {error.Message}\n", clock.Elapsed);
        }
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }

    private static string Text(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
