namespace HalvoCompanion.Platform.Web;

/// <summary>A picture of a page: rows from the top, four bytes per pixel (red, green, blue, alpha). Its buffer is reused from picture to picture.</summary>
public sealed class WebPicture
{
    private byte[] _pixels = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width × height × 4 bytes; the array may be longer.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Makes room for a picture of this size, keeping the buffer when it is big enough.</summary>
    public Span<byte> Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int length = checked(width * height * 4);
        if (_pixels.Length < length)
        {
            _pixels = new byte[length];
        }

        Width = width;
        Height = height;
        return _pixels.AsSpan(0, length);
    }
}
