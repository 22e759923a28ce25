/*
 * Sums resident memory by mapping name: Take reads one snapshot in megabytes, and Print compares
 * two by how much each name changed. In smaps a mapping's header comes before its figures, so Take
 * carries the last name down to the Rss line that belongs to it.
 */
using System.Globalization;

namespace HalvoCompanion.Bench;

/// <summary>
/// Resident memory of the process by mapping (file name, or the kind of anonymous memory), read from
/// /proc/self/smaps, to tell the GC's heap, native heaps and the GPU driver's buffers apart.
/// </summary>
internal static class MappingBreakdown
{
    public static Dictionary<string, double> Take()
    {
        var resident = new Dictionary<string, double>(StringComparer.Ordinal);
        string name = "?";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            // A figure line such as "Rss: 1024 kB" has its colon before the first space; a header
            // starts with the address range and a space, so its first colon comes later.
            if (colon > 0 && (space < 0 || colon < space))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    double kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                    // Mappings that share a name add up; 1024 kB counts as 1 MB.
                    resident[name] = resident.GetValueOrDefault(name) + (kb / 1024.0);
                }

                continue;
            }

            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            // A header without a path has five fields, and its permissions name the group, as in
            // [anon rw-p].
            name = fields.Length >= 6 ? Path.GetFileName(fields[5].Trim()) : $"[anon {fields[1]}]";
            if (name.Length == 0)
            {
                name = fields[5].Trim();
            }
        }

        return resident;
    }

    public static void Print(Dictionary<string, double> first, Dictionary<string, double> last, int shown)
    {
        // A name found in one snapshot alone still gets a row, with 0 for the other.
        var rows = last.Keys.Union(first.Keys)
            .Select(key => (Key: key, Before: first.GetValueOrDefault(key), After: last.GetValueOrDefault(key)))
            .OrderByDescending(row => Math.Abs(row.After - row.Before))
            .Take(shown);
        foreach (var (key, before, after) in rows)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {key,-40} {before,7:0.0} -> {after,7:0.0} MB ({after - before:+0.0;-0.0})"));
        }
    }
}
