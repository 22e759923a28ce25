using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// A Unix socket that only its owner can connect to, one client at a time; a second is told so and closed.
/// The socket is bound inside a folder only its owner can enter, made owner-only, and only then given its
/// path, so no other user can reach it at any moment, whatever the umask.
/// </summary>
internal sealed class UnixSocketEndpoint : ControlEndpoint
{
    // sun_path holds 108 bytes with the terminating zero.
    private const int MaxPathBytes = 107;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int AnswerPatienceMilliseconds = 5000;

    private readonly string _path;
    private readonly Socket _listener;
    private readonly Lock _gate = new();
    private ControlConnection? _client;
    private int _clients;

    private UnixSocketEndpoint(string path, Socket listener)
    {
        _path = path;
        _listener = listener;
        new Thread(Accept) { IsBackground = true, Name = "control socket" }.Start();
    }

    public override bool EndsWithItsConnection => false;

    public static UnixSocketEndpoint Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new IOException("A control socket needs a Unix system.");
        }

        string given = Path.GetFullPath(path);
        string name = Path.GetFileName(given);
        string givenFolder = Path.GetDirectoryName(given) ?? "";
        if (name.Length == 0)
        {
            throw new IOException($"The control socket needs a file name, not '{path}'.");
        }

        // Resolved once, so a link another user re-points later cannot move the socket into their folder.
        string folder = UnixFiles.RealPath(givenFolder) is { } real && Directory.Exists(real)
            ? real
            : throw new IOException($"The control socket's folder {givenFolder} does not exist.");
        CheckOnlyOursToChange(folder);
        string full = Path.Combine(folder, name);

        string hidden = Path.Combine(folder, ".halvo-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant());
        string bound = Path.Combine(hidden, "s");
        foreach (string p in (string[])[full, bound])
        {
            if (Encoding.UTF8.GetByteCount(p) > MaxPathBytes)
            {
                throw new IOException($"The control socket's path {p} is longer than the {MaxPathBytes} bytes a Unix socket's address holds: give a shorter one.");
            }
        }

        string? removed = RemoveStale(full);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            Directory.CreateDirectory(hidden, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A folder that was there before is not ours to trust.
            if (UnixFiles.Status(hidden) is not (UnixFiles.Kind.Directory, var owner, 0b111_000_000) || owner != UnixFiles.User)
            {
                throw new IOException($"The private folder {hidden} is not the app's own: try again.");
            }

            listener.Bind(new UnixDomainSocketEndPoint(bound));
            File.SetUnixFileMode(bound, OwnerOnly);
            // Moving never replaces a file that appeared at the path meanwhile.
            File.Move(bound, full, overwrite: false);
            listener.Listen(4);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or SocketException)
        {
            listener.Dispose();
            throw new IOException($"The control socket {full} cannot be created: {error.Message}", error);
        }
        finally
        {
            TryDelete(hidden);
        }

        var endpoint = new UnixSocketEndpoint(full, listener);
        if (removed is not null)
        {
            endpoint.Notes.Add(removed);
        }

        endpoint.Notes.Add($"Control: listening on unix:{full} (one client at a time).");
        return endpoint;
    }

    public override void Dispose()
    {
        _listener.Dispose();
        ControlConnection? client;
        lock (_gate)
        {
            client = _client;
            _client = null;
        }

        client?.Dispose();
        if (UnixFiles.Status(_path) is (UnixFiles.Kind.Socket, var owner, _) && owner == UnixFiles.User)
        {
            File.Delete(_path);
        }

        base.Dispose();
    }

    // Another user who may rename what is in one of the folders could swap the private folder for a link to theirs
    // between its check and the bind, and reach the socket before it is made owner-only, or put their own socket in
    // its place later. A folder everyone may write in is safe only with its sticky bit, as /tmp has.
    private static void CheckOnlyOursToChange(string folder)
    {
        const int OthersWrite = 0b000_010_010;
        const int Sticky = 0b001_000_000_000;
        for (string? at = folder; at is not null; at = Path.GetDirectoryName(at))
        {
            var (kind, owner, mode) = UnixFiles.Status(at);
            if (kind != UnixFiles.Kind.Directory || (owner != UnixFiles.User && owner != 0))
            {
                throw new IOException($"The control socket's folder {folder} is inside {at}, which another user owns: give a path in a folder of yours, such as /run/user/{UnixFiles.User}.");
            }

            if ((mode & OthersWrite) != 0 && (mode & Sticky) == 0)
            {
                throw new IOException($"The control socket's folder {folder} is inside {at}, which other users may change: give a path in a folder only you can write in, such as /run/user/{UnixFiles.User}.");
            }
        }
    }

    // A socket left by a run that ended without removing it is taken over; anything else at the path is not ours to replace.
    private static string? RemoveStale(string path)
    {
        var (kind, owner, _) = UnixFiles.Status(path);
        if (kind == UnixFiles.Kind.None)
        {
            return null;
        }

        if (kind != UnixFiles.Kind.Socket)
        {
            throw new IOException($"{path} exists and is not a socket: give another path for the control socket.");
        }

        if (owner != UnixFiles.User)
        {
            throw new IOException($"{path} is another user's socket: give another path for the control socket.");
        }

        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException error) when (error.SocketErrorCode == SocketError.ConnectionRefused)
        {
            File.Delete(path);
            return $"Control: removed the stale socket {path}, which nothing listened on.";
        }

        throw new IOException($"Another app listens on {path} already: give another path for the control socket.");
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Nothing was created inside, or it could not be made at all.
        }
    }

    private void Accept()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = _listener.Accept();
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                return;
            }

            var stream = new NetworkStream(socket, ownsSocket: true) { WriteTimeout = AnswerPatienceMilliseconds };
            // The socket's mode keeps others out; the kernel's word on who connected keeps them out where a mode is not enough.
            if (PeerUser(socket) is { } peer && peer != UnixFiles.User)
            {
                Log.Warning($"Control: refused a client of user {peer}: only user {UnixFiles.User} drives this run.");
                Refuse(stream, "only the user who started the app may drive it");
                continue;
            }

            ControlConnection client;
            lock (_gate)
            {
                if (_client is not null)
                {
                    Refuse(stream, "another client is connected: the app takes one at a time");
                    continue;
                }

                _clients++;
                client = _client = new ControlConnection($"#{_clients} on unix:{_path}", stream, stream, Inbox, Closed);
            }

            Log.Info($"Control: client {client.Name} connected.");
            client.Start();
        }
    }

    /// <summary>The user of the process at the other end, where the system says (Linux); else null.</summary>
    private static uint? PeerUser(Socket socket)
    {
        const int SocketLevel = 1;
        const int PeerCredentials = 17;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // struct ucred: pid, uid, gid.
        Span<byte> credentials = stackalloc byte[12];
        try
        {
            return socket.GetRawSocketOption(SocketLevel, PeerCredentials, credentials) == credentials.Length
                ? BitConverter.ToUInt32(credentials[4..])
                : uint.MaxValue;
        }
        catch (SocketException)
        {
            return uint.MaxValue;
        }
    }

    private static void Refuse(NetworkStream stream, string why)
    {
        try
        {
            stream.Write(Encoding.UTF8.GetBytes(ControlAnswer.Error(why) + "\n"));
        }
        catch (IOException)
        {
            // It went away first.
        }

        stream.Dispose();
    }

    private void Closed(ControlConnection connection)
    {
        lock (_gate)
        {
            if (_client == connection)
            {
                _client = null;
            }
        }

        Log.Info($"Control: client {connection.Name} disconnected.");
    }
}
