using System.Diagnostics;
using System.Text;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>The app started headless as its own process with a control connection, talked to as a client would.</summary>
internal sealed class ControlProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly Lock _gate = new();
    private readonly PrivateXServer? _server;
    private XWindowFrames? _frames;

    private ControlProcess(string[] args, bool stdio, string? umask = null, bool window = false, int? user = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "HalvoCompanion.dll");
        string[] command = ["dotnet", app, .. window ? [] : (string[])["--headless"], .. args];
        if (user is { } id)
        {
            command = ["setpriv", $"--reuid={id}", $"--regid={id}", "--clear-groups", "env", "HOME=" + Path.GetTempPath(), .. command];
        }

        var start = new ProcessStartInfo(
            umask is null ? command[0] : "/bin/sh",
            umask is null ? command[1..] : ["-c", $"umask {umask} && exec \"$0\" \"$@\"", .. command])
        {
            RedirectStandardInput = stdio,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
            StandardInputEncoding = stdio ? new UTF8Encoding(false) : null,
            StandardOutputEncoding = Encoding.UTF8,
        };
        if (window)
        {
            _server = XServer.StartPrivate();
            start.Environment["DISPLAY"] = _server?.Display ?? XServer.Display ?? "";
        }

        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginErrorReadLine();
        if (!stdio)
        {
            // Without stdio the log is on standard output.
            _process.BeginOutputReadLine();
        }
    }

    /// <summary>Everything but the answers the app wrote so far: its log and its errors.</summary>
    public string Log
    {
        get
        {
            lock (_gate)
            {
                return _log.ToString();
            }
        }
    }

    public StreamReader Output => _process.StandardOutput;

    public static ControlProcess Stdio(params string[] args) => new(["--control", "stdio", .. args], stdio: true);

    /// <summary>In its window, on an X server of its own, taking commands on standard input.</summary>
    public static ControlProcess Window(params string[] args) => new(["--control", "stdio", .. args], stdio: true, window: true);

    /// <summary>Listening on a Unix socket, started with <paramref name="umask"/> when given.</summary>
    public static ControlProcess Socket(string path, string? umask = null) => new(["--control", "unix:" + path, "--stepped"], stdio: false, umask);

    /// <summary>Listening on a Unix socket as another user (<c>setpriv</c>: the test runs as root).</summary>
    public static ControlProcess SocketAs(int user, string path) => new(["--control", "unix:" + path, "--stepped"], stdio: false, user: user);

    /// <summary>Sends one line and reads one answer line.</summary>
    public string Send(string line)
    {
        _process.StandardInput.Write(line + "\n");
        _process.StandardInput.Flush();
        return ReadAnswer();
    }

    public string ReadAnswer()
    {
        var read = Output.ReadLineAsync();
        if (!read.Wait(Patience) || read.Result is not { } answer)
        {
            throw new InvalidOperationException($"The app gave no answer. Its log:\n{Log}");
        }

        return answer;
    }

    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Waits until the app has logged <paramref name="text"/>.</summary>
    public void WaitForLog(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || clock.Elapsed > Patience)
            {
                throw new InvalidOperationException($"The app never wrote '{text}'. Its log:\n{Log}");
            }

            Thread.Sleep(20);
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the app's window has presented <paramref name="count"/> more frames.</summary>
    public void WaitForWindowFrames(int count)
    {
        _frames ??= XWindowFrames.Watch(_server?.Display ?? XServer.Display ?? "", "HalvoCompanion", () => _process.HasExited);
        _frames.WaitFor(count, () => _process.HasExited);
    }

    /// <summary>Sends the app a signal, as a shell's kill does.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            throw new TimeoutException($"The app did not end. Its log:\n{Log}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _log.AppendLine(line);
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
}
