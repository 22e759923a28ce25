using System.Diagnostics;
using System.Globalization;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The durations of a run's frames, kept in a fixed ring so that recording allocates nothing: the
/// frames from <c>from</c> on, the latest <c>capacity</c> of them. Reports the mean, the 99th percentile
/// and the frame rate that the mean gives.
/// </summary>
internal sealed class FrameTimes
{
    private readonly long[] _ticks;
    private readonly int _from;
    private int _recorded;
    private TimeSpan _processorAtFrom;
    private TimeSpan _processorAtLast;

    public FrameTimes(int from, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _from = from;
        _ticks = new long[capacity];
    }

    /// <summary>A run of known length: its second half, as the allocation report counts it.</summary>
    public static FrameTimes SecondHalfOf(int frames) => new(frames / 2, Math.Max(1, frames - (frames / 2)));

    /// <summary>A run until the window closes: its last minute at 60 frames a second.</summary>
    public static FrameTimes Latest() => new(0, 3600);

    /// <summary>Number of frames recorded so far (at most the capacity).</summary>
    public int Count => Math.Min(_recorded, _ticks.Length);

    /// <summary>Records frame <paramref name="frame"/> (counted from 0) as lasting <paramref name="ticks"/> stopwatch ticks.</summary>
    public void Record(int frame, long ticks)
    {
        if (frame < _from)
        {
            return;
        }

        _ticks[_recorded % _ticks.Length] = ticks;
        _recorded++;
        var processor = Environment.CpuUsage.TotalTime;
        if (frame == _from)
        {
            _processorAtFrom = processor;
        }

        _processorAtLast = processor;
    }

    /// <summary>
    /// The process's processor time per frame after the first recorded one, all its threads' (a software
    /// rasteriser's too): on a shared machine it moves far less than the frames' durations do.
    /// </summary>
    public double ProcessorMillisecondsPerFrame =>
        _recorded > 1 ? (_processorAtLast - _processorAtFrom).TotalMilliseconds / (_recorded - 1) : 0;

    public double MeanMilliseconds
    {
        get
        {
            int n = Count;
            if (n == 0)
            {
                return 0;
            }

            long sum = 0;
            for (int i = 0; i < n; i++)
            {
                sum += _ticks[i];
            }

            return ToMilliseconds((double)sum / n);
        }
    }

    /// <summary>The frame time that 99 % of the recorded frames stay within.</summary>
    public double P99Milliseconds
    {
        get
        {
            int n = Count;
            if (n == 0)
            {
                return 0;
            }

            var sorted = _ticks[..n];
            Array.Sort(sorted);
            int at = Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1);
            return ToMilliseconds(sorted[at]);
        }
    }

    public double FramesPerSecond => MeanMilliseconds > 0 ? 1000.0 / MeanMilliseconds : 0;

    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"Frame times over {Count} frames: mean {Format(MeanMilliseconds)}, 99th percentile {Format(P99Milliseconds)}, {FramesPerSecond:0.0} frames per second");

    private static double ToMilliseconds(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // Headless frames last microseconds, window frames milliseconds.
    private static string Format(double milliseconds) => milliseconds < 0.1
        ? string.Create(CultureInfo.InvariantCulture, $"{milliseconds * 1000.0:0.000} µs")
        : string.Create(CultureInfo.InvariantCulture, $"{milliseconds:0.00} ms");
}
