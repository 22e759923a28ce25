namespace HalvoCompanion.Desktop.Scripts;

/// <summary>
/// A worker's command line: the runner's own, as the user gave it, for one file. The options that spread a run
/// over workers are the runner's alone and are left out; the rest (headless or the window and its size, the
/// browser, --artifacts, --update-pictures) each worker takes as given.
/// </summary>
internal static class WorkerArguments
{
    /// <summary>The runner's options with the number of values each takes.</summary>
    private static readonly Dictionary<string, int> RunnerOnly = new(StringComparer.Ordinal)
    {
        ["--script"] = 1,
        ["--jobs"] = 1,
        ["--shard"] = 1,
        ["--report"] = 2,
    };

    public static IReadOnlyList<string> For(IReadOnlyList<string> args, string file)
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals > 0 ? arg[..equals] : arg;
            if (RunnerOnly.TryGetValue(name, out int values))
            {
                // --report=junit FILE: the first value rides on the name.
                i += equals > 0 ? values - 1 : values;
                continue;
            }

            kept.Add(arg);
        }

        kept.Add("--script");
        kept.Add(file);
        return kept;
    }
}
