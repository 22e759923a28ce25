using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// The chain of halved copies of an RGBA picture, made on the CPU as the software rasteriser makes it:
/// each texel of a level is filtered bilinearly from the level above at its centre, with weights in
/// 256ths rounded as the rasteriser rounds them, the row first and then between the rows. Rows are in
/// the picture's own order. The rasteriser makes each level as a pass of its own and waits for it
/// before the next; here the whole chain costs one wait, to read the picture.
/// </summary>
internal static class MipChain
{
    public const int BytesPerTexel = 4;

    /// <summary>How many levels the chain has, the picture included: down to one texel.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>The size of <paramref name="level"/> (0 is the picture).</summary>
    public static (int Width, int Height) Size(int width, int height, int level) =>
        (Math.Max(width >> level, 1), Math.Max(height >> level, 1));

    /// <summary>Bytes of the chain down to <paramref name="copies"/> halvings, the levels one after the other from the picture on.</summary>
    public static int Bytes(int width, int height, int copies = int.MaxValue)
    {
        int bytes = 0;
        for (int level = 0; level <= Math.Min(Levels(width, height) - 1, copies); level++)
        {
            var (w, h) = Size(width, height, level);
            bytes += w * h * BytesPerTexel;
        }

        return bytes;
    }

    /// <summary>Fills the <paramref name="copies"/> levels after the first from the picture at the start of <paramref name="chain"/>.</summary>
    public static void Build(Span<byte> chain, int width, int height, int copies = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chain.Length, Bytes(width, height, copies), nameof(chain));
        int offset = 0;
        for (int level = 1; level <= Math.Min(Levels(width, height) - 1, copies); level++)
        {
            var (sw, sh) = Size(width, height, level - 1);
            var (dw, dh) = Size(width, height, level);
            int sourceBytes = sw * sh * BytesPerTexel;
            var source = chain.Slice(offset, sourceBytes);
            var target = chain.Slice(offset + sourceBytes, dw * dh * BytesPerTexel);
            if (sw % 2 == 0 && sh % 2 == 0)
            {
                HalveEven(MemoryMarshal.Cast<byte, uint>(source), sw, MemoryMarshal.Cast<byte, uint>(target), dw, dh);
            }
            else if (sw % 2 == 0)
            {
                HalveEvenAcross(MemoryMarshal.Cast<byte, uint>(source), sw, sh, MemoryMarshal.Cast<byte, uint>(target), dw, dh);
            }
            else
            {
                Halve(source, sw, sh, target, dw, dh);
            }

            offset += sourceBytes;
        }
    }

    // Both sides even: every texel lies halfway between four, so each step is a byte-wise average rounded up.
    private static void HalveEven(ReadOnlySpan<uint> source, int sourceWidth, Span<uint> target, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            var upper = source.Slice(2 * y * sourceWidth, sourceWidth);
            var lower = source.Slice(((2 * y) + 1) * sourceWidth, sourceWidth);
            var row = target.Slice(y * width, width);
            for (int x = 0; x < row.Length; x++)
            {
                row[x] = Average(Average(upper[2 * x], upper[(2 * x) + 1]), Average(lower[2 * x], lower[(2 * x) + 1]));
            }
        }
    }

    // An even width and an odd height (a HUD's texture): along the rows the halfway average, between them
    // each row's own weight, four bytes at once.
    private static void HalveEvenAcross(ReadOnlySpan<uint> source, int sourceWidth, int sourceHeight, Span<uint> target, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int y0 = Sample(y, height, sourceHeight, out int y1, out int fy);
            var upper = source.Slice(y0 * sourceWidth, sourceWidth);
            var lower = source.Slice(y1 * sourceWidth, sourceWidth);
            var row = target.Slice(y * width, width);
            for (int x = 0; x < row.Length; x++)
            {
                row[x] = Lerp(Average(upper[2 * x], upper[(2 * x) + 1]), Average(lower[2 * x], lower[(2 * x) + 1]), (uint)fy);
            }
        }
    }

    // Lerp on each byte, two at a time in 16-bit lanes: a + ((b - a) * w + 128) / 256 rounded down is
    // (a * (256 - w) + b * w + 128) / 256, which never leaves its lane.
    private static uint Lerp(uint a, uint b, uint weight)
    {
        const uint Lanes = 0x00FF00FFu;
        const uint Half = 0x00800080u;
        uint keep = 256 - weight;
        uint even = ((((a & Lanes) * keep) + ((b & Lanes) * weight) + Half) >> 8) & Lanes;
        uint odd = ((((a >> 8) & Lanes) * keep) + (((b >> 8) & Lanes) * weight) + Half) & ~Lanes;
        return even | odd;
    }

    // Four bytes at once: (a + b + 1) / 2 each, without carries between them.
    private static uint Average(uint a, uint b) => (a | b) - (((a ^ b) >> 1) & 0x7F7F7F7Fu);

    private static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int y0 = Sample(y, height, sourceHeight, out int y1, out int fy);
            var upper = source.Slice(y0 * sourceWidth * BytesPerTexel, sourceWidth * BytesPerTexel);
            var lower = source.Slice(y1 * sourceWidth * BytesPerTexel, sourceWidth * BytesPerTexel);
            for (int x = 0; x < width; x++)
            {
                int x0 = Sample(x, width, sourceWidth, out int x1, out int fx) * BytesPerTexel;
                x1 *= BytesPerTexel;
                int at = ((y * width) + x) * BytesPerTexel;
                for (int c = 0; c < BytesPerTexel; c++)
                {
                    int top = Lerp(upper[x0 + c], upper[x1 + c], fx);
                    int bottom = Lerp(lower[x0 + c], lower[x1 + c], fx);
                    target[at + c] = (byte)Lerp(top, bottom, fy);
                }
            }
        }
    }

    // The two texels a target texel's centre falls between (clamped to the edge) and the second's weight in 256ths.
    private static int Sample(int index, int size, int sourceSize, out int next, out int weight)
    {
        float centre = (index + 0.5f) / size;
        int place = (int)MathF.Round(centre * sourceSize * 256f) - 128;
        weight = place & 255;
        int first = place >> 8;
        next = Math.Clamp(first + 1, 0, sourceSize - 1);
        return Math.Clamp(first, 0, sourceSize - 1);
    }

    private static int Lerp(int a, int b, int weight) => a + ((((b - a) * weight) + 128) >> 8);
}
