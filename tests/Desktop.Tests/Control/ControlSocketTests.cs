using System.Net.Sockets;
using System.Runtime.Versioning;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>The control socket: only its owner may connect, one client at a time, and no client's going ends the run.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class ControlSocketTests : IDisposable
{
    private const string Listening = "Control: listening on unix:";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("halvo-control-");

    private string SocketPath => Path.Combine(_folder.FullName, "app.sock");

    [Fact]
    public void The_socket_is_owner_only_whatever_the_umask_leaves_nothing_else_behind_and_goes_with_the_run()
    {
        using var app = ControlProcess.Socket(SocketPath, umask: "000");
        app.WaitForLog(Listening);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        Assert.Equal([SocketPath], Directory.GetFileSystemEntries(_folder.FullName));
        using (var client = new SocketClient(SocketPath))
        {
            Assert.Equal("""{"ok":true,"exit":0,"checked":0,"failed":0}""", client.Send("quit"));
        }

        Assert.Equal(0, app.WaitForExit());
        Assert.Empty(Directory.GetFileSystemEntries(_folder.FullName));
    }

    [Fact]
    public void A_run_ended_by_a_signal_ends_as_on_quit_and_removes_its_socket()
    {
        using var app = ControlProcess.Socket(SocketPath);
        app.WaitForLog(Listening);
        using (var client = new SocketClient(SocketPath))
        {
            Assert.Equal("""{"ok":false,"error":"the active scene is \"Start Scene\""}""", client.Send("expect scene \"Main Scene\""));
        }

        app.Signal("TERM");

        Assert.Equal(1, app.WaitForExit());
        Assert.Contains("Control: terminated: the run ends.", app.Log, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.FullName));
    }

    [Fact]
    public void A_client_gone_mid_line_ends_only_its_connection_and_a_second_client_waits_its_turn()
    {
        using var app = ControlProcess.Socket(SocketPath);
        app.WaitForLog(Listening);

        using (var first = new SocketClient(SocketPath))
        {
            Assert.Equal("""{"ok":true,"frame":3,"time":0.03333333333333333}""", first.Send("step 3"));
            // Half a command: never run, not even the quit it begins with.
            first.Write("quit");
        }

        app.WaitForLog("Control: client #1 on unix:" + SocketPath + " disconnected.");
        using var second = new SocketClient(SocketPath);
        Assert.Equal("""{"ok":true,"frame":3,"time":0.03333333333333333}""", second.Send("get frame"));
        using (var third = new SocketClient(SocketPath))
        {
            Assert.Equal("""{"ok":false,"error":"another client is connected: the app takes one at a time"}""", third.Read());
        }

        Assert.Equal("""{"ok":true,"scene":"Start Scene"}""", second.Send("get scene"));
        Assert.False(app.HasExited);
        Assert.Equal("""{"ok":true,"exit":0,"checked":0,"failed":0}""", second.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
    }

    public static TheoryData<string, string> Occupied => new()
    {
        { "file", "exists and is not a socket: give another path for the control socket." },
        { "folder", "exists and is not a socket: give another path for the control socket." },
        { "listened", "Another app listens on" },
    };

    [Theory]
    [MemberData(nameof(Occupied))]
    public void A_path_taken_by_anything_but_a_stale_socket_is_refused_before_the_run_and_left_as_it_was(string what, string message)
    {
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (what)
        {
            case "file":
                File.WriteAllText(SocketPath, "mine");
                break;
            case "folder":
                Directory.CreateDirectory(SocketPath);
                break;
            default:
                listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
                listener.Listen(1);
                break;
        }

        using var app = ControlProcess.Socket(SocketPath);

        Assert.Equal(73, app.WaitForExit());
        Assert.Contains(message, app.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Loading scene", app.Log, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_folder.FullName));
        if (what == "file")
        {
            Assert.Equal("mine", File.ReadAllText(SocketPath));
        }
    }

    [Fact]
    public void A_stale_socket_nothing_listens_on_is_taken_over()
    {
        // As a run killed outright leaves it: closing a socket removes the file it was bound to, so it is moved first.
        using (var old = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            string bound = SocketPath + ".old";
            old.Bind(new UnixDomainSocketEndPoint(bound));
            File.Move(bound, SocketPath);
        }

        using var app = ControlProcess.Socket(SocketPath);
        app.WaitForLog(Listening);
        using var client = new SocketClient(SocketPath);

        Assert.Equal("""{"ok":true,"scene":"Start Scene"}""", client.Send("get scene"));
        Assert.Contains("Control: removed the stale socket", app.Log, StringComparison.Ordinal);
        client.Send("quit");
        Assert.Equal(0, app.WaitForExit());
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
