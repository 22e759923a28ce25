/*
 * Connects in the constructor to a Unix socket already listening at the path, then trades
 * newline-ended lines of UTF-8 with it, one reply read per Send.
 */
using System.Net.Sockets;
using System.Text;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>A client of the app's control socket: a line out, a line back.</summary>
internal sealed class SocketClient : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly NetworkStream _stream;
    private readonly StreamReader _reader;

    public SocketClient(string path)
    {
        _socket.Connect(new UnixDomainSocketEndPoint(path));
        // Milliseconds: a reply that takes over two minutes fails the read instead of hanging the
        // test.
        _socket.ReceiveTimeout = 120_000;
        _stream = new NetworkStream(_socket);
        _reader = new StreamReader(_stream, Encoding.UTF8);
    }

    public string Send(string line)
    {
        Write(line + "\n");
        return Read();
    }

    public void Write(string text) => _stream.Write(Encoding.UTF8.GetBytes(text));

    public string Read() => _reader.ReadLine() ?? "(the app closed the connection)";

    public void Dispose()
    {
        _reader.Dispose();
        // The stream does not own the socket, so closing the reader leaves it open.
        _socket.Dispose();
    }
}
