using System.Globalization;

namespace HalvoCompanion.Desktop.Scripts;

/// <summary>
/// The I-th of N slices of a folder's scripts: sorted by name and dealt round like cards, so the slices of N
/// machines hold each file exactly once and differ in size by one at most.
/// </summary>
internal readonly record struct Shard(int Index, int Count)
{
    /// <summary>More slices than this is a typo, not a fleet of machines.</summary>
    public const int MaxCount = 1000;

    /// <summary>The files of this slice, in the order of their names.</summary>
    public IReadOnlyList<string> Of(IEnumerable<string> files)
    {
        var sorted = files.Order(StringComparer.Ordinal).ToArray();
        var mine = new List<string>();
        for (int i = Index - 1; i < sorted.Length; i += Count)
        {
            mine.Add(sorted[i]);
        }

        return mine;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");

    /// <summary>Reads <c>I/N</c>; throws <see cref="FormatException"/> with the user's message.</summary>
    public static Shard Parse(string text)
    {
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            && count is > 0 and <= MaxCount && index >= 1 && index <= count)
        {
            return new Shard(index, count);
        }

        throw new FormatException($"--shard needs I/N, the I-th of N slices with 1 <= I <= N <= {MaxCount}, such as 1/2, not '{text}'.");
    }
}
