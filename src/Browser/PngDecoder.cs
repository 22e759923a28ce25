/*
 * Turns PNG bytes into RGBA pixels. Decode walks the chunks, takes the size and channel count from
 * IHDR, gathers the IDAT data and inflates it into one buffer, where a filter byte leads each row.
 * Unfilter then restores that buffer in place, and only afterwards can Expand widen its pixels to
 * four bytes in the target picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Browser;

/// <summary>
/// Decodes the PNG pictures the browser hands out (8 bits per channel, grey, RGB or RGBA, not
/// interlaced) into a page picture's RGBA buffer. Anything else is refused with a message, never guessed at.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Decode(ReadOnlySpan<byte> png, WebPicture into)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("The picture is not a PNG.");
        }

        // Zeros stand for "no header seen yet"; the check after the loop relies on them.
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        // A chunk takes at least 12 bytes: length, type and checksum at four each, with the data
        // between type and checksum.
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new InvalidDataException("The PNG is cut short.");
            }

            var data = png.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = ChannelsOf(bitDepth: data[8], colourType: data[9], interlace: data[12]);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // in file order before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            at += 12 + length;
        }

        if (width <= 0 || height <= 0 || channels == 0)
        {
            throw new InvalidDataException("The PNG has no picture header.");
        }

        // The extra byte per row holds its filter: an RGB picture 2 wide and 2 high has a stride
        // of 6 and needs 14 bytes.
        int stride = width * channels;
        var rows = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            // Throws EndOfStreamException when the data inflates to fewer bytes than the header's
            // size calls for.
            inflate.ReadExactly(rows);
        }

        Unfilter(rows, stride, height, channels);
        // Resize runs only once the rows are inflated and unfiltered, so a failure before this
        // leaves the target picture as it was.
        Expand(rows, stride, width, height, channels, into.Resize(width, height));
    }

    private static int ChannelsOf(byte bitDepth, byte colourType, byte interlace)
    {
        if (bitDepth != 8 || interlace != 0)
        {
            throw new InvalidDataException($"PNGs of {bitDepth} bits per channel{(interlace != 0 ? ", interlaced," : "")} are not read here.");
        }

        // At 8 bits per channel the channel count is also the bytes per pixel, which Unfilter uses
        // as its distance to the left neighbour.
        return colourType switch
        {
            0 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNGs of colour type {colourType} are not read here."),
        };
    }

    /// <summary>Undoes each row's filter in place; a row starts with its filter's number.</summary>
    private static void Unfilter(byte[] rows, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            var row = rows.AsSpan(start + 1, stride);
            // The row above, without its filter byte and already restored: with a stride of 6, row
            // 1 starts at 7 and this span covers 1 to 6.
            var prior = y > 0 ? rows.AsSpan(start - stride, stride) : Span<byte>.Empty;
            byte filter = rows[start];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0. The left one is the same channel one
                // pixel back, restored earlier in this loop, so the order must stay left to right.
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = y > 0 ? prior[i] : 0;
                int upLeft = y > 0 && i >= bpp ? prior[i - bpp] : 0;
                // Sums wrap at 256, so 250 + 10 gives 4; the average is taken on ints, so its
                // carry is not lost.
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + ((left + up) >> 1)),
                    4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"The PNG uses an unknown row filter {filter}."),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c: for 10, 20 and 12 the estimate is 18, so b
        // wins. Ties go to a, then b; another order would decode wrong pixels.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Expand(byte[] rows, int stride, int width, int height, int channels, Span<byte> rgba)
    {
        for (int y = 0; y < height; y++)
        {
            var row = rows.AsSpan((y * (stride + 1)) + 1, stride);
            // Output rows have no filter byte, so their offsets differ from those of the input
            // rows.
            var outRow = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                var s = row.Slice(x * channels, channels);
                var d = outRow.Slice(x * 4, 4);
                switch (channels)
                {
                    // Grey is repeated into red, green and blue; formats without alpha become
                    // opaque.
                    case 1:
                        d[0] = d[1] = d[2] = s[0];
                        d[3] = 255;
                        break;
                    case 2:
                        d[0] = d[1] = d[2] = s[0];
                        d[3] = s[1];
                        break;
                    case 3:
                        d[0] = s[0];
                        d[1] = s[1];
                        d[2] = s[2];
                        d[3] = 255;
                        break;
                    default:
                        s.CopyTo(d);
                        break;
                }
            }
        }
    }
}
