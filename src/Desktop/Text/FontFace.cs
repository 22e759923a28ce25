/*
 * Turns the big-endian tables of a font file into sorted character ranges and line metrics, so
 * that later questions about coverage and scale need no parsing. Parse reads the table directory,
 * copies a collection's first font out, then takes the metrics and the character map. ReadCoverage
 * chooses one subtable and lists its ranges, and Merge makes them disjoint for the binary search
 * in Covers. Table offsets count from the start of the whole file, so parsing reads the input
 * array and not the extracted copy.
 */
using System.Buffers.Binary;

namespace HalvoCompanion.Desktop.Text;

/// <summary>
/// One font read from a TrueType/OpenType file (or the first font of a collection): its bytes as a
/// stand-alone font file, which characters it has glyphs for, and its vertical metrics.
/// </summary>
internal sealed class FontFace
{
    /// <summary>
    /// Inclusive at both ends, sorted and disjoint; Covers would miss characters if that order
    /// broke.
    /// </summary>
    private readonly (int First, int Last)[] _ranges;

    private FontFace(string path, byte[] data, (int, int)[] ranges, short ascent, short descent, int unitsPerEm)
    {
        UnitsPerEm = unitsPerEm;
        Path = path;
        Data = data;
        _ranges = ranges;
        Ascent = ascent;
        Descent = descent;
    }

    public string Path { get; }

    /// <summary>The font as a single-font file (a collection's font is copied out), for the rasteriser.</summary>
    public byte[] Data { get; }

    /// <summary>Ascent and descent (negative) in font units, from the horizontal header.</summary>
    public short Ascent { get; }

    public short Descent { get; }

    public int UnitsPerEm { get; }

    /// <summary>
    /// The em's height for a pixel size: the rasteriser fits ascent to descent into the pixel size, so
    /// faces with tall line metrics draw smaller letters at the same size.
    /// </summary>
    public float EmPerPixelSize => Ascent - Descent == 0 ? 1f : (float)UnitsPerEm / (Ascent - Descent);

    /// <summary>The baseline's distance from the top of a line at <paramref name="pixelSize"/>, as the rasteriser places glyphs.</summary>
    public float BaselineAt(float pixelSize) => Ascent - Descent == 0 ? pixelSize : pixelSize * Ascent / (Ascent - Descent);

    /// <summary>
    /// Halves the ranges until one holds the character or the bounds cross. With 32-126 and
    /// 160-255, 130 lies above the first and below the second, so the answer is false.
    /// </summary>
    public bool Covers(int codepoint)
    {
        int lo = 0;
        int hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var (first, last) = _ranges[mid];
            if (codepoint < first)
            {
                hi = mid - 1;
            }
            else if (codepoint > last)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    public static FontFace Load(string path) => Parse(path, File.ReadAllBytes(path));

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not one this reader understands.</summary>
    public static FontFace Parse(string path, byte[] file)
    {
        // Reads past the end of the file throw ArgumentOutOfRangeException and offsets too large
        // for an int throw OverflowException; the catch turns both into InvalidDataException,
        // which FontFinder logs before it goes on with the other faces.
        try
        {
            uint tag = U32(file, 0);
            int fontStart = 0;
            if (tag == 0x74746366) // 'ttcf': a collection; take its first font
            {
                // The collection header lists its fonts' offsets from byte 12 on, so this is the
                // first one.
                fontStart = checked((int)U32(file, 12));
            }
            else if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, 'OTTO', 'true'
            {
                throw new InvalidDataException($"'{path}' is not a TrueType or OpenType font.");
            }

            var tables = ReadTables(file, fontStart);
            // A stand-alone font keeps the caller's array without a copy, so later changes to that
            // array would show in Data.
            byte[] data = fontStart == 0 ? file : Extract(file, fontStart, tables);
            if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("head", out var head))
            {
                throw new InvalidDataException($"'{path}' has no character map, font header or horizontal header.");
            }

            short ascent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea.Offset + 4));
            short descent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea.Offset + 6));
            int unitsPerEm = U16(file, head.Offset + 18);
            // An em of zero would make EmPerPixelSize zero, and TextRenderer divides by that for
            // fallback faces, so 1000 takes its place.
            return new FontFace(path, data, ReadCoverage(file, cmap.Offset), ascent, descent, unitsPerEm == 0 ? 1000 : unitsPerEm);
        }
        catch (Exception error) when (error is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"'{path}' is a damaged font file.", error);
        }
    }

    /// <summary>
    /// Offset counts from the start of the whole file, also inside a collection; Length leaves out
    /// padding.
    /// </summary>
    private readonly record struct TableRecord(uint Checksum, int Offset, int Length);

    private static Dictionary<string, TableRecord> ReadTables(byte[] file, int fontStart)
    {
        int count = U16(file, fontStart + 4);
        var tables = new Dictionary<string, TableRecord>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // A 12-byte header comes first, then 16 bytes per table: tag, checksum, offset,
            // length.
            int at = fontStart + 12 + (16 * i);
            string name = System.Text.Encoding.ASCII.GetString(file, at, 4);
            tables[name] = new TableRecord(U32(file, at + 4), checked((int)U32(file, at + 8)), checked((int)U32(file, at + 12)));
        }

        return tables;
    }

    // A collection's tables lie anywhere in the shared file; write them after a directory of their own.
    private static byte[] Extract(byte[] file, int fontStart, Dictionary<string, TableRecord> tables)
    {
        // The font format wants directory entries in ascending tag order.
        var names = tables.Keys.Order(StringComparer.Ordinal).ToArray();
        int headerSize = 12 + (16 * names.Length);
        int size = headerSize;
        foreach (var name in names)
        {
            // Tables start on 4-byte boundaries, so a length of 10 takes 12 bytes; the padding
            // stays zero from the new array. The copy loop below must round the same way.
            size += (tables[name].Length + 3) & ~3;
        }

        var output = new byte[size];
        Array.Copy(file, fontStart, output, 0, 12);
        int offset = headerSize;
        for (int i = 0; i < names.Length; i++)
        {
            var table = tables[names[i]];
            int at = 12 + (16 * i);
            System.Text.Encoding.ASCII.GetBytes(names[i], 0, 4, output, at);
            // The table's bytes are copied unchanged, so its checksum carries over; only the
            // offset is new.
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 4), table.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 12), (uint)table.Length);
            Array.Copy(file, table.Offset, output, offset, table.Length);
            offset += (table.Length + 3) & ~3;
        }

        return output;
    }

    private static (int, int)[] ReadCoverage(byte[] file, int cmap)
    {
        int count = U16(file, cmap + 2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + (8 * i);
            int platform = U16(file, at);
            int encoding = U16(file, at + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + checked((int)U32(file, at + 4));
            int format = U16(file, sub);
            // Format 12 reaches beyond U+FFFF, so it beats the 16-bit format 4. Rank 0 is never
            // chosen, and among equals the first stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map.");
        }

        var ranges = new List<(int First, int Last)>();
        if (U16(file, best) == 12)
        {
            uint groups = U32(file, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + (12 * g);
                int first = checked((int)U32(file, at));
                int last = checked((int)U32(file, at + 4));
                uint glyph = U32(file, at + 8);
                // A group that starts at glyph 0 maps its first character to the missing-glyph box.
                Add(ranges, glyph == 0 ? first + 1 : first, last);
            }
        }
        else
        {
            ReadFormat4(file, best, ranges);
        }

        // Merge compares neighbours only, so it needs the ranges in order of their first
        // character.
        ranges.Sort();
        return [.. Merge(ranges)];
    }

    private static void ReadFormat4(byte[] file, int sub, List<(int, int)> ranges)
    {
        // The field holds twice the segment count. Four parallel arrays follow, with two padding
        // bytes after the first: for 3 segments they start at 14, 22, 28 and 34.
        int segments = U16(file, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int rangeOffsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(file, ends + (2 * s));
            int start = U16(file, starts + (2 * s));
            int delta = U16(file, deltas + (2 * s));
            int rangeOffsetAt = rangeOffsets + (2 * s);
            int rangeOffset = U16(file, rangeOffsetAt);
            int runStart = -1;
            // Characters that map to glyph 0 split a segment: 65-70 without 68 gives 65-67 and
            // 69-70. 0xFFFF is left out because the format ends its segment list there.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Deltas wrap at 65536, so 65 with delta 65500 gives glyph 29. A nonzero range
                // offset counts from the position of its own entry.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : GlyphFromArray(file, rangeOffsetAt + rangeOffset + (2 * (c - start)), delta);
                if (glyph != 0 && runStart < 0)
                {
                    runStart = c;
                }
                else if (glyph == 0 && runStart >= 0)
                {
                    Add(ranges, runStart, c - 1);
                    runStart = -1;
                }
            }

            if (runStart >= 0)
            {
                // The loop stops before 0xFFFF, so a run still open there ends at 0xFFFE.
                Add(ranges, runStart, Math.Min(end, 0xFFFE));
            }
        }
    }

    private static int GlyphFromArray(byte[] file, int at, int delta)
    {
        int glyph = U16(file, at);
        // Zero means no glyph and must stay zero; adding the delta would make a missing character
        // look covered.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static void Add(List<(int, int)> ranges, int first, int last)
    {
        // Drops empty ranges, such as a one-character group whose only character maps to glyph 0.
        if (first <= last)
        {
            ranges.Add((first, last));
        }
    }

    private static IEnumerable<(int, int)> Merge(List<(int First, int Last)> sorted)
    {
        if (sorted.Count == 0)
        {
            yield break;
        }

        var current = sorted[0];
        for (int i = 1; i < sorted.Count; i++)
        {
            var next = sorted[i];
            // Touching ranges join as well as overlapping ones: 32-126 and 127-200 become 32-200.
            // The larger end wins, since a range may lie wholly inside the one before.
            if (next.First <= current.Last + 1)
            {
                current = (current.First, Math.Max(current.Last, next.Last));
            }
            else
            {
                yield return current;
                current = next;
            }
        }

        yield return current;
    }

    private static int U16(byte[] file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at, 2));

    private static uint U32(byte[] file, int at) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at, 4));
}
