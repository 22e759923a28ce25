using System.Text;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// Reads the lines of a connection's byte stream, each at most <see cref="MaxLineBytes"/> long without its
/// newline: a longer one is refused and skipped to its end without being kept, so a client cannot make the app
/// hold an endless line. A line cut off by the end of the stream is dropped: it was never a whole command.
/// </summary>
internal sealed class ControlLineReader(Stream input)
{
    public const int MaxLineBytes = 64 * 1024;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _buffer = new byte[8192];
    private readonly byte[] _line = new byte[MaxLineBytes];
    private int _start;
    private int _end;

    /// <summary>The next line, blocking until one is whole; <see cref="ControlLine.IsEnd"/> when the stream ends or fails.</summary>
    public ControlLine Next()
    {
        int length = 0;
        bool tooLong = false;
        while (true)
        {
            if (_start == _end && !Fill())
            {
                return default;
            }

            int newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            int take = (newline < 0 ? _end : newline) - _start;
            if (!tooLong && length + take <= MaxLineBytes)
            {
                Buffer.BlockCopy(_buffer, _start, _line, length, take);
                length += take;
            }
            else
            {
                tooLong = true;
            }

            _start += take;
            if (newline < 0)
            {
                continue;
            }

            _start++;
            if (tooLong)
            {
                return new ControlLine(null, $"the line is longer than {MaxLineBytes} bytes (64 KiB): refused");
            }

            if (length > 0 && _line[length - 1] == '\r')
            {
                length--;
            }

            try
            {
                return new ControlLine(Strict.GetString(_line, 0, length), null);
            }
            catch (DecoderFallbackException)
            {
                return new ControlLine(null, "the line is not UTF-8 text: refused");
            }
        }
    }

    private bool Fill()
    {
        try
        {
            int read = input.Read(_buffer, 0, _buffer.Length);
            _start = 0;
            _end = read;
            return read > 0;
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            return false;
        }
    }
}
