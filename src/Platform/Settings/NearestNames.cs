namespace HalvoCompanion.Platform.Settings;

/// <summary>The names a mistyped one was most likely meant to be, for a "did you mean" in an error.</summary>
public static class NearestNames
{
    /// <summary>
    /// The closest names by edits (case ignored), all of those tied for closest; a name the typed text begins, as
    /// "--report" begins both report options, counts as close. Empty when nothing is near enough to be a guess.
    /// </summary>
    public static IReadOnlyList<string> Of(string typed, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(typed);
        ArgumentNullException.ThrowIfNull(names);
        string lower = typed.ToLowerInvariant();
        // A third of the typed length: "--fram" finds "--frames", "--fast" finds nothing.
        int bound = Math.Max(1, lower.TrimStart('-').Length / 3);
        var best = new List<string>();
        int bestDistance = int.MaxValue;
        foreach (string name in names)
        {
            string candidate = name.ToLowerInvariant();
            int distance = candidate.StartsWith(lower, StringComparison.Ordinal) && lower.TrimStart('-').Length >= 3
                ? 0
                : Distance(lower, candidate);
            if (distance > bound || distance > bestDistance)
            {
                continue;
            }

            if (distance < bestDistance)
            {
                best.Clear();
                bestDistance = distance;
            }

            if (!best.Contains(name))
            {
                best.Add(name);
            }
        }

        return best;
    }

    /// <summary>Insertions, deletions, substitutions and swaps of neighbours that turn one text into the other.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int value = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    value = Math.Min(value, d[i - 2, j - 2] + 1);
                }

                d[i, j] = value;
            }
        }

        return d[a.Length, b.Length];
    }
}
