using System.Diagnostics;

namespace HalvoCompanion.Bench;

/// <summary>
/// The runtime compiles hot methods again, with what it learnt from running them, in the background for
/// a second or two after start-up. A run of the app lasts minutes, so benchmarks measure after that.
/// </summary>
internal static class WarmUp
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(2);

    /// <summary>Runs <paramref name="step"/> until <see cref="Time"/> has passed; returns how many times it ran.</summary>
    public static int Run(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        int runs = 0;
        while (Stopwatch.GetElapsedTime(start) < Time)
        {
            step();
            runs++;
        }

        return runs;
    }
}
