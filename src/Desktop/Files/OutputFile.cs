using System.Text;

namespace HalvoCompanion.Desktop.Files;

/// <summary>
/// A file the app writes while it runs (the log, a recording), straight through. Each <see cref="Write"/>
/// is a whole unit: when one fails (a full disk, a device that refuses), the file is cut back to the end
/// of the last whole unit and closed, so the run goes on without it and what it holds still reads.
/// Not for two threads at once: the caller serialises its writes.
/// </summary>
internal sealed class OutputFile : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Stream _stream;
    private byte[] _bytes = new byte[4096];
    private long _whole;

    internal OutputFile(string path, Stream stream)
    {
        Path = path;
        _stream = stream;
        IsOpen = true;
    }

    /// <summary>The path as the user gave it.</summary>
    public string Path { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Why the last write failed, once one has.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Opens and empties the file; <see cref="IOException"/> with the reason when it cannot be. The folder
    /// must exist: a mistyped one is an error, not a folder made silently.
    /// </summary>
    public static OutputFile Open(string path)
    {
        try
        {
            string full = CheckPlace(path);
            // No buffer of the stream's own: each unit reaches the file as it is written.
            return new OutputFile(path, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        }
        catch (Exception error) when (error is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(error.Message, error);
        }
        catch (IOException error)
        {
            throw new IOException(Reason(error), error);
        }
    }

    /// <summary>Writes one whole unit; false, the file then closed and <see cref="Failure"/> set, when it could not.</summary>
    public bool Write(string text)
    {
        if (!IsOpen)
        {
            return false;
        }

        int count = Utf8.GetByteCount(text);
        if (_bytes.Length < count)
        {
            _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        }

        Utf8.GetBytes(text, _bytes);
        try
        {
            _stream.Write(_bytes, 0, count);
            _stream.Flush();
            _whole += count;
            return true;
        }
        catch (Exception error) when (error is IOException or NotSupportedException or UnauthorizedAccessException)
        {
            Failure = Reason(error);
            CutBack();
            return false;
        }
    }

    public void Dispose()
    {
        if (IsOpen)
        {
            IsOpen = false;
            Close();
        }
    }

    // A write cut short by a full disk leaves part of the unit behind: take it away again.
    private void CutBack()
    {
        IsOpen = false;
        try
        {
            if (_stream.CanSeek && _stream.Length > _whole)
            {
                _stream.SetLength(_whole);
            }
        }
        catch (Exception error) when (error is IOException or NotSupportedException)
        {
            // A device has no length to cut back to; nothing more can be done for the file.
        }

        Close();
    }

    private void Close()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so closing has nothing left to lose.
        }
    }

    /// <summary>
    /// The full path of a file about to be made, after <see cref="IOException"/> in plain words when it names a
    /// folder or lies in one that does not exist.
    /// </summary>
    internal static string CheckPlace(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException("it is a folder");
        }

        if (System.IO.Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder))
        {
            throw new IOException($"the folder {folder} does not exist");
        }

        return full;
    }

    /// <summary>The runtime's message without the path it appends, which the caller names already.</summary>
    internal static string Reason(Exception error)
    {
        string message = error.Message;
        int at = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return at > 0 && message.EndsWith('\'') ? message[..at] : message;
    }
}
