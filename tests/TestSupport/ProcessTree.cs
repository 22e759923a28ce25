namespace HalvoCompanion.TestSupport;

/// <summary>The processes under a process, read from /proc: what a browser really costs, whatever it reports.</summary>
public static class ProcessTree
{
    /// <summary>The living descendants of <paramref name="root"/> (zombies are gone already, so not counted).</summary>
    public static List<int> Below(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
            {
                continue;
            }

            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[0] != "Z")
                {
                    parents[pid] = int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
                // Ended while being read.
            }
        }

        var below = new List<int>();
        var next = new Queue<int>([root]);
        while (next.TryDequeue(out int parent))
        {
            foreach (var (pid, ppid) in parents)
            {
                if (ppid == parent)
                {
                    below.Add(pid);
                    next.Enqueue(pid);
                }
            }
        }

        return below;
    }
}
