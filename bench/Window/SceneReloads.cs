/*
 * Drives the app's window through a frame hook that reloads the running scene at a fixed spacing
 * and gathers memory and collector figures as it goes. Run creates the hook, waits for WindowHost
 * to finish, then prints from the hook's private fields. BeforeFrame does the gathering, and its
 * order matters: close the last pause interval, sample, open a new interval, load. Resident memory
 * comes from /proc, so the sampling needs Linux.
 */
using System.Globalization;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Bench;

/// <summary>
/// Loads Main Scene again and again in the app's window and samples the process's memory just before
/// loads, to tell memory kept per load from memory that levels off.
/// </summary>
internal sealed class SceneReloads : IWindowFrameHook
{
    private const int Every = 30;

    /// <summary>
    /// Load numbers, counted from 1, before which memory is sampled; they lie closer together early
    /// on. BeforeFrame adds the last load if it isn't listed.
    /// </summary>
    private static readonly int[] Sampled = [1, 2, 5, 10, 25, 50, 75, 100, 125, 150, 175, 200, 300, 400, 500];

    private readonly int _startup;
    private readonly int _loads;
    private readonly bool _collect;
    private readonly List<(int Load, double Resident, double Managed, double Committed)> _samples = new(Sampled.Length);
    private readonly List<(int Load, Dictionary<string, double> Mappings)> _mappings = new(3);
    /// <summary>
    /// Slot i holds the pauses between load i + 1 and load i + 2. The last load has no successor,
    /// so its slot is never filled.
    /// </summary>
    private readonly double[] _pauses;
    private TimeSpan _pausedBefore;
    private int _done;

    private SceneReloads(int startup, int loads, bool collect)
    {
        _startup = startup;
        _loads = loads;
        _collect = collect;
        _pauses = new double[loads];
    }

    public static int Run(int width, int height, int startup, int loads, bool collect)
    {
        var hook = new SceneReloads(startup, loads, collect);
        // With 3 loads and 120 start-up frames this gives 240: the loads fall at frames 120, 150
        // and 180, and the rest lets the last one play out.
        var options = new HostOptions { Frames = startup + ((loads + 1) * Every), FrameCap = 0, WindowWidth = width, WindowHeight = height, Scene = AppScenes.MainScene };
        int code = WindowHost.Run(options, TextWriter.Null, null, hook);
        Console.WriteLine($"Main Scene loaded {loads} times in a {width}x{height} window, one load every {Every} frames{(collect ? ", a full collection before each sample" : "")}:");
        foreach (var (load, resident, managed, committed) in hook._samples)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  before load {load,4}: resident {resident,7:0.0} MB, managed heap {managed,6:0.0} MB live, {committed,6:0.0} MB committed"));
        }

        if (hook._samples.Count > 1)
        {
            // The first sample precedes load 1, so it is the level before any reload; a last
            // sample before load 100 has 99 reloads behind it.
            double growth = hook._samples[^1].Resident - hook._samples[0].Resident;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident memory after {hook._samples[^1].Load - 1} loads: {growth:+0.0;-0.0} MB over the first (goal: within 30 MB)"));
        }

        if (hook._done > 1)
        {
            // From each load to the next: the load's own collection and any other that came in its frames.
            var pauses = hook._pauses.AsSpan(0, hook._done - 1).ToArray();
            Array.Sort(pauses);
            // Percentiles are picked by index from the sorted pauses: 100 loads give 99 pauses,
            // with the median at index 49 and the 90th percentile at 89.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The collector's pauses from one load to the next: median {pauses[pauses.Length / 2]:0.0} ms, 90th percentile {pauses[pauses.Length * 9 / 10]:0.0} ms, longest {pauses[^1]:0.0} ms"));
        }

        // Holds entries for loads 1, 50 and the last. In runs of 50 loads or fewer there are two
        // at most, and both comparisons below cover the same pair.
        if (hook._mappings.Count > 1)
        {
            Console.WriteLine($"Resident memory by mapping, the largest changes from load {hook._mappings[0].Load} to {hook._mappings[^1].Load}:");
            MappingBreakdown.Print(hook._mappings[0].Mappings, hook._mappings[^1].Mappings, 12);
            Console.WriteLine($"From load {hook._mappings[0].Load} to {hook._mappings[1].Load}:");
            MappingBreakdown.Print(hook._mappings[0].Mappings, hook._mappings[1].Mappings, 6);
        }

        return code;
    }

    public void BeforeFrame(int frame, WindowShell shell)
    {
        // Lets through frames 120, 150, 180 and so on for a start-up of 120, until the requested
        // loads are done.
        if (frame < _startup || (frame - _startup) % Every != 0 || _done >= _loads)
        {
            return;
        }

        int load = _done + 1;
        // Read before sampling, so a collection forced by the sample isn't charged to the app.
        if (_done > 0)
        {
            _pauses[_done - 1] = (GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds;
        }

        if (Array.IndexOf(Sampled, load) >= 0 || load == _loads)
        {
            // With _collect set this forces a full collection first, so it must precede the
            // resident and committed readings for them to show the state after it.
            double managed = GC.GetTotalMemory(_collect) / 1048576.0;
            _samples.Add((load, Resident(), managed, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
            if (load == 1 || load == 50 || load == _loads)
            {
                _mappings.Add((load, MappingBreakdown.Take()));
            }
        }

        // The sample's own collection (--collect) is the bench's, not the app's.
        _pausedBefore = GC.GetTotalPauseDuration();
        shell.Engine.Scenes.Load(AppScenes.MainScene);
        _done++;
    }

    /// <summary>
    /// The second field of statm counts resident pages: 25600 pages of 4096 bytes are 100 MB.
    /// </summary>
    private static double Resident()
    {
        string[] statm = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(statm[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1048576.0;
    }
}
