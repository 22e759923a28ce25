using System.Buffers.Binary;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The pixel size a PNG or JPEG declares in its header, read without decoding a pixel: what decoding
/// would cost is known before it is paid.
/// </summary>
internal static class ImageHeader
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height, or null when the stream holds neither a PNG nor a JPEG header.</summary>
    public static (int Width, int Height)? Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> head = stackalloc byte[24];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read >= 24 && head[..8].SequenceEqual(PngSignature) && head[12..16].SequenceEqual("IHDR"u8))
        {
            return Size(BinaryPrimitives.ReadUInt32BigEndian(head[16..]), BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
        }

        if (read >= 2 && head[0] == 0xFF && head[1] == 0xD8)
        {
            stream.Position = 2;
            return ReadJpeg(stream);
        }

        return null;
    }

    /// <summary>Walks the JPEG's segments to its frame header; metadata before it (a camera's preview) is skipped, not read.</summary>
    private static (int, int)? ReadJpeg(Stream stream)
    {
        Span<byte> field = stackalloc byte[5];
        while (true)
        {
            int marker = stream.ReadByte();
            if (marker != 0xFF)
            {
                return null;
            }

            int kind;
            do
            {
                kind = stream.ReadByte();
            }
            while (kind == 0xFF);

            if (kind < 0 || kind is 0xD9 or 0xDA)
            {
                return null;
            }

            if (kind is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (stream.ReadAtLeast(field[..2], 2, throwOnEndOfStream: false) < 2)
            {
                return null;
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(field);
            bool frame = kind is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                // Precision, then height and width.
                return stream.ReadAtLeast(field, 5, throwOnEndOfStream: false) < 5
                    ? null
                    : Size(BinaryPrimitives.ReadUInt16BigEndian(field[3..]), BinaryPrimitives.ReadUInt16BigEndian(field[1..]));
            }

            if (length < 2)
            {
                return null;
            }

            stream.Seek(length - 2, SeekOrigin.Current);
        }
    }

    private static (int, int)? Size(uint width, uint height) =>
        width is > 0 and <= int.MaxValue && height is > 0 and <= int.MaxValue ? ((int)width, (int)height) : null;
}
