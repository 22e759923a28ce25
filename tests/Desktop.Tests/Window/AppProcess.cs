using System.Diagnostics;
using System.Text;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Runs the desktop app as its own process on an X server of its own, as a user would start it.</summary>
internal sealed class AppProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    private readonly Lock _gate = new();
    private readonly PrivateXServer? _server;
    private XWindowFrames? _frames;

    public sealed record Outcome(int ExitCode, string Output, string Errors);

    private AppProcess(string[] args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "HalvoCompanion.dll");
        var start = new ProcessStartInfo("dotnet", [app, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        // A headless run opens no window.
        _server = args.Contains("--headless") ? null : XServer.StartPrivate();
        Display = _server?.Display ?? XServer.Display ?? "";
        start.Environment["DISPLAY"] = Display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The X display the app's window opens on.</summary>
    public string Display { get; }

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Runs the app to its end.</summary>
    public static Outcome Run(params string[] args)
    {
        using var app = Start(args);
        return app.WaitForExit();
    }

    public static AppProcess Start(params string[] args) => new(args);

    /// <summary>Starts the app in <paramref name="workingDirectory"/> with some environment variables changed (null removes one).</summary>
    public static AppProcess StartIn(string workingDirectory, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        new(args, workingDirectory, environment);

    /// <summary>Waits until the app has written <paramref name="text"/> to its standard output (<paramref name="times"/> times).</summary>
    public void WaitForOutput(string text, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (Output.Split(text).Length - 1 < times)
        {
            if (_process.HasExited || clock.Elapsed > Patience)
            {
                throw new InvalidOperationException($"The app never wrote '{text}'{(times > 1 ? $" {times} times" : "")}. Its output so far:\n{Output}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until the app's window has drawn <paramref name="count"/> more frames (the first wait also for its
    /// window to open), so input sent before has reached its frame loop.
    /// </summary>
    public void WaitForFrames(int count = 3)
    {
        _frames ??= XWindowFrames.Watch(Display, "HalvoCompanion", () => _process.HasExited);
        try
        {
            _frames.WaitFor(count, () => _process.HasExited);
        }
        catch (InvalidOperationException error)
        {
            throw new InvalidOperationException($"{error.Message} Its output so far:\n{Output}", error);
        }
    }

    public Outcome WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within two minutes. Its output:\n{Output}");
        }

        _process.WaitForExit();
        lock (_gate)
        {
            return new Outcome(_process.ExitCode, _output.ToString(), _errors.ToString());
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
        _frames?.Dispose();
        _server?.Dispose();
    }

    private void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            into.AppendLine(line);
        }
    }
}
