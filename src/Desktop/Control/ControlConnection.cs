using System.Text;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// One client: a thread of its own reads its lines into the inbox; the main thread answers, one line each.
/// A client that stops reading its answers, or goes away, loses only this connection.
/// </summary>
internal sealed class ControlConnection : IDisposable
{
    private readonly Stream _input;
    private readonly Stream _output;
    private readonly ControlInbox _inbox;
    private readonly Action<ControlConnection>? _closed;
    private readonly Lock _gate = new();
    private bool _isClosed;

    public ControlConnection(string name, Stream input, Stream output, ControlInbox inbox, Action<ControlConnection>? closed = null)
    {
        Name = name;
        _input = input;
        _output = output;
        _inbox = inbox;
        _closed = closed;
    }

    public string Name { get; }

    public bool IsClosed
    {
        get
        {
            lock (_gate)
            {
                return _isClosed;
            }
        }
    }

    public void Start()
    {
        var reader = new Thread(Read) { IsBackground = true, Name = "control " + Name };
        reader.Start();
    }

    /// <summary>Writes one answer line; a client that cannot take it is closed.</summary>
    public void Answer(string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json + "\n");
        lock (_gate)
        {
            if (_isClosed)
            {
                return;
            }

            try
            {
                _output.Write(bytes);
                _output.Flush();
                return;
            }
            catch (Exception error) when (error is IOException or ObjectDisposedException or NotSupportedException)
            {
                Log.Warning($"The control client {Name} does not take its answers ({error.Message}): its connection is closed.");
            }
        }

        Dispose();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_isClosed)
            {
                return;
            }

            _isClosed = true;
        }

        _input.Dispose();
        _output.Dispose();
        _closed?.Invoke(this);
    }

    private void Read()
    {
        var lines = new ControlLineReader(_input);
        ControlLine line;
        do
        {
            line = lines.Next();
            _inbox.Post(new ControlRequest(this, line));
        }
        while (!line.IsEnd);
    }
}
