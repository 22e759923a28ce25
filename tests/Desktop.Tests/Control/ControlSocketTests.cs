/*
 * Starts the app as a separate process listening on a Unix socket and checks who may connect,
 * where the socket may be placed and what is left on disk afterwards. Tests that expect it to
 * listen wait for the listening line in its log before they connect; those that expect a refusal
 * wait for the process to exit with code 73. Commands go through a SocketClient, and the answers
 * are compared as whole JSON lines. The socket paths lie in a temporary folder that is deleted
 * after the test.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>The control socket: only its owner may connect, one client at a time, and no client's going ends the run.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class ControlSocketTests : IDisposable
{
    /// <summary>
    /// A prefix of the log line: the path follows it, so waiting for this text works for any
    /// socket.
    /// </summary>
    private const string Listening = "Control: listening on unix:";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so no case sees files
    /// another one left.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("halvo-control-");

    private string SocketPath => Path.Combine(_folder.FullName, "app.sock");

    [Fact]
    public void The_socket_is_owner_only_whatever_the_umask_leaves_nothing_else_behind_and_goes_with_the_run()
    {
        // Umask 000 masks no permission bits, so the owner-only mode checked below has to come
        // from the app itself.
        using var app = ControlProcess.Socket(SocketPath, umask: "000");
        app.WaitForLog(Listening);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        // Nothing but the socket may be there, so a temporary file used while creating it would
        // fail this.
        Assert.Equal([SocketPath], Directory.GetFileSystemEntries(_folder.FullName));
        using (var client = new SocketClient(SocketPath))
        {
            Assert.Equal("""{"ok":true,"exit":0,"checked":0,"failed":0}""", client.Send("quit"));
        }

        Assert.Equal(0, app.WaitForExit());
        // The folder is read only after the process has ended, since the socket is removed as part
        // of the run's end.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.FullName));
    }

    [Fact]
    public void A_run_ended_by_a_signal_ends_as_on_quit_and_removes_its_socket()
    {
        using var app = ControlProcess.Socket(SocketPath);
        app.WaitForLog(Listening);
        using (var client = new SocketClient(SocketPath))
        {
            // A failed expectation on purpose: it is what makes the exit code 1 further down.
            Assert.Equal("""{"ok":false,"error":"the active scene is \"Start Scene\""}""", client.Send("expect scene \"Main Scene\""));
        }

        // The client is already gone, so the signal reaches an app that is only listening.
        app.Signal("TERM");

        // The same code quit would give after a failed expectation, which shows that the signal
        // took the ordinary way out.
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
            // The first frame is at time 0, so after three frames the clock is at 2/60 of a
            // second, 0.0333.
            Assert.Equal("""{"ok":true,"frame":3,"time":0.03333333333333333}""", first.Send("step 3"));
            // Half a command: never run, not even the quit it begins with.
            first.Write("quit");
        }

        // The app takes one client at a time, so connecting before it has noticed the first one
        // leaving could be refused.
        app.WaitForLog("Control: client #1 on unix:" + SocketPath + " disconnected.");
        using var second = new SocketClient(SocketPath);
        // Still frame 3: a stepped run moves only when told to, and neither the lost half line nor
        // the change of client ran a frame.
        Assert.Equal("""{"ok":true,"frame":3,"time":0.03333333333333333}""", second.Send("get frame"));
        using (var third = new SocketClient(SocketPath))
        {
            // Read without sending anything: the refusal comes on connecting, not in answer to a
            // command.
            Assert.Equal("""{"ok":false,"error":"another client is connected: the app takes one at a time"}""", third.Read());
        }

        // Turning the third client away must leave the second one's connection working.
        Assert.Equal("""{"ok":true,"scene":"Start Scene"}""", second.Send("get scene"));
        Assert.False(app.HasExited);
        Assert.Equal("""{"ok":true,"exit":0,"checked":0,"failed":0}""", second.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
    }

    /// <summary>
    /// The kind of thing put at the socket's path, and a part of the message the app must log for
    /// it.
    /// </summary>
    public static TheoryData<string, string> Occupied => new()
    {
        { "file", "exists and is not a socket: give another path for the control socket." },
        { "folder", "exists and is not a socket: give another path for the control socket." },
        { "listened", "Another app listens on" },
        { "link", "exists and is not a socket: give another path for the control socket." },
    };

    [Theory]
    [MemberData(nameof(Occupied))]
    public void A_path_taken_by_anything_but_a_stale_socket_is_refused_before_the_run_and_left_as_it_was(string what, string message)
    {
        // Declared outside the switch so that in the "listened" case it goes on listening until
        // the app has been checked. The other cases leave it unbound.
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (what)
        {
            case "file":
                File.WriteAllText(SocketPath, "mine");
                break;
            case "folder":
                Directory.CreateDirectory(SocketPath);
                break;
            case "link":
                // A link to where a socket would be: following it would put the socket where the link's owner chose.
                File.CreateSymbolicLink(SocketPath, Path.Combine(_folder.FullName, "elsewhere"));
                break;
            default:
                listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
                listener.Listen(1);
                break;
        }

        // No wait for the listening line here: the app has to refuse the path and end by itself.
        using var app = ControlProcess.Socket(SocketPath);

        Assert.Equal(73, app.WaitForExit());
        Assert.Contains(message, app.Log, StringComparison.Ordinal);
        // The refusal has to come before any scene is loaded, not after a run has begun.
        Assert.DoesNotContain("Loading scene", app.Log, StringComparison.Ordinal);
        // For the link this also shows that "elsewhere" was not created, and for the listening
        // socket that its file is still there.
        Assert.Single(Directory.GetFileSystemEntries(_folder.FullName));
        if (what == "file")
        {
            Assert.Equal("mine", File.ReadAllText(SocketPath));
        }
    }

    /// <summary>
    /// A method rather than a property with a fixed list, because the last case can be set up only
    /// by root, who alone may give a folder to another user.
    /// </summary>
    public static TheoryData<string, string?> Folders()
    {
        const string Changeable = "which other users may change: give a path in a folder only you can write in";
        var folders = new TheoryData<string, string?>
        {
            // where the socket goes, what the app says (null: it listens there)
            { "open", Changeable },
            { "open/mine", Changeable },
            { "link to open", Changeable },
            { "sticky", null },
            { "link to mine", null },
        };
        if (Environment.UserName == "root")
        {
            folders.Add("another's", "which another user owns: give a path in a folder of yours");
        }

        return folders;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_socket_only_goes_into_a_folder_no_other_user_can_change(string where, string? refusal)
    {
        // Read, write and execute for owner, group and others, 777 in octal.
        const UnixFileMode Everyone = (UnixFileMode)0b111_111_111;
        string open = Directory.CreateDirectory(Path.Combine(_folder.FullName, "open")).FullName;
        // Set in a second call because the mode of a newly created folder is cut down by the
        // test's own umask.
        File.SetUnixFileMode(open, Everyone);
        // Private itself, but inside a folder open to everyone, where another user could rename or
        // replace it. So the app must look at the parents too, not only at the last folder.
        Directory.CreateDirectory(Path.Combine(open, "mine"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Open to everyone as well, but the sticky bit keeps users from removing or renaming each
        // other's entries, so this one is accepted.
        File.SetUnixFileMode(Directory.CreateDirectory(Path.Combine(_folder.FullName, "sticky")).FullName, Everyone | UnixFileMode.StickyBit);
        string mine = Directory.CreateDirectory(Path.Combine(_folder.FullName, "mine")).FullName;
        // The two links differ only in where they lead, so the verdict has to rest on the target
        // folder.
        Directory.CreateSymbolicLink(Path.Combine(_folder.FullName, "link to open"), open);
        Directory.CreateSymbolicLink(Path.Combine(_folder.FullName, "link to mine"), mine);
        string another = Directory.CreateDirectory(Path.Combine(_folder.FullName, "another's")).FullName;
        // The folder is made in every case, but changes owner only in the case that uses it.
        if (where == "another's")
        {
            using var chown = System.Diagnostics.Process.Start("chown", ["65534", another]);
            chown.WaitForExit();
        }

        using var app = ControlProcess.Socket(Path.Combine(_folder.FullName, where, "app.sock"));

        if (refusal is not null)
        {
            Assert.Equal(73, app.WaitForExit());
            Assert.Contains(refusal, app.Log, StringComparison.Ordinal);
            // Neither the socket nor a ".halvo-" entry may remain, while the folders made above
            // are allowed to be there.
            Assert.DoesNotContain(
                Directory.GetFileSystemEntries(Path.Combine(_folder.FullName, where)),
                entry => Path.GetFileName(entry) == "app.sock" || Path.GetFileName(entry).StartsWith(".halvo-", StringComparison.Ordinal));
            return;
        }

        app.WaitForLog(Listening);
        // A link is followed once: the socket is where it led then.
        string real = where == "link to mine" ? mine : Path.Combine(_folder.FullName, where);
        // The space after the path keeps a longer path with the same beginning from matching.
        Assert.Contains($"{Listening}{Path.Combine(real, "app.sock")} ", app.Log, StringComparison.Ordinal);
        // Connects by the real path, so for the link it also proves that the socket lies in the
        // target folder.
        using var client = new SocketClient(Path.Combine(real, "app.sock"));
        Assert.Equal("""{"ok":true,"exit":0,"checked":0,"failed":0}""", client.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
    }

    [Fact]
    public void A_client_of_another_user_is_refused_even_where_the_socket_lets_it_in()
    {
        // Root passes any file's mode: the app, run as another user, has only the peer's credentials to refuse it by.
        if (Environment.UserName != "root")
        {
            return;
        }

        const int Nobody = 65534;
        var theirs = Directory.CreateTempSubdirectory("halvo-control-nobody-");
        try
        {
            // The app runs as this user, so it must own the folder or its own folder check would
            // refuse to start.
            using (var chown = System.Diagnostics.Process.Start("chown", [Nobody.ToString(System.Globalization.CultureInfo.InvariantCulture), theirs.FullName]))
            {
                chown.WaitForExit();
            }

            string path = Path.Combine(theirs.FullName, "app.sock");
            using var app = ControlProcess.SocketAs(Nobody, path);
            app.WaitForLog(Listening);
            using (var root = new SocketClient(path))
            {
                // The refusal arrives unasked, and the next read finds the connection closed, so
                // there is no chance to send a command.
                Assert.Equal("""{"ok":false,"error":"only the user who started the app may drive it"}""", root.Read());
                Assert.Equal("(the app closed the connection)", root.Read());
            }

            // The answer goes out before the line reaches the log this test reads.
            app.WaitForLog($"Control: refused a client of user 0: only user {Nobody} drives this run.");
            // The text would also match "disconnected.", so neither an accepted client nor its
            // leaving may be in the log.
            Assert.DoesNotContain("connected.", app.Log, StringComparison.Ordinal);
            app.Signal("TERM");
            // No expectation was checked, so here the signal ends the run with 0.
            Assert.Equal(0, app.WaitForExit());
        }
        finally
        {
            // The app is disposed at the end of the try block, so it is no longer running when its
            // folder goes.
            theirs.Delete(recursive: true);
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
        // Reaching this line shows that the leftover file did not count as a path in use, unlike
        // the socket with a live listener.
        app.WaitForLog(Listening);
        using var client = new SocketClient(SocketPath);

        Assert.Equal("""{"ok":true,"scene":"Start Scene"}""", client.Send("get scene"));
        Assert.Contains("Control: removed the stale socket", app.Log, StringComparison.Ordinal);
        client.Send("quit");
        Assert.Equal(0, app.WaitForExit());
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
