using System.Diagnostics;

namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Engine time. The value is taken once at the start of a frame and holds for the whole frame.
/// A fixed step makes headless runs and tests repeatable; real time follows the wall clock.
/// </summary>
public sealed class FrameClock
{
    public const double DefaultFixedStep = 1.0 / 60.0;

    private readonly Stopwatch? _stopwatch;
    private readonly double _fixedStep;

    private FrameClock(double fixedStep, bool realTime)
    {
        _fixedStep = fixedStep;
        _stopwatch = realTime ? Stopwatch.StartNew() : null;
    }

    public static FrameClock Fixed(double step = DefaultFixedStep)
    {
        if (!(step > 0) || double.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "A fixed time step must be a positive number of seconds.");
        }

        return new FrameClock(step, realTime: false);
    }

    public static FrameClock RealTime() => new(DefaultFixedStep, realTime: true);

    /// <summary>Seconds since start as the engine reports them.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>The same instant with full precision, for scheduling.</summary>
    public double TimeAsDouble { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    internal void Advance()
    {
        FrameCount++;
        double now = _stopwatch is null ? (FrameCount - 1) * _fixedStep : _stopwatch.Elapsed.TotalSeconds;
        DeltaTime = FrameCount == 1 ? (float)_fixedStep : (float)(now - TimeAsDouble);
        TimeAsDouble = now;
    }
}
