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
    private double _origin;
    private int _originFrame = 1;
    private double _shift; // added to the stopwatch: what the frames run while held added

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

    public bool IsFixedStep => _stopwatch is null;

    /// <summary>The time the next frame will begin at; only a fixed-step clock knows it.</summary>
    public double NextTime => _stopwatch is null
        ? _origin + ((FrameCount + 1 - _originFrame) * _fixedStep)
        : throw new InvalidOperationException("A real-time clock cannot tell when its next frame begins.");

    /// <summary>
    /// Makes the next frame begin at <paramref name="seconds"/>, as a recorded frame did; later frames go
    /// on from there at the fixed step. For replays at recorded time steps.
    /// </summary>
    public void SetNextTime(double seconds)
    {
        if (_stopwatch is not null)
        {
            throw new InvalidOperationException("Only a fixed-step clock can be set to a recorded time.");
        }

        if (!double.IsFinite(seconds) || seconds < TimeAsDouble)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"The next frame cannot begin before the current one ({TimeAsDouble} s).");
        }

        _origin = seconds;
        _originFrame = FrameCount + 1;
    }

    /// <summary>Whether a real-time clock is held: its time stands while the host runs no frames.</summary>
    public bool IsHeld => _stopwatch is { IsRunning: false };

    /// <summary>
    /// Holds a real-time clock (the host pauses the app's frames) or lets it run on: time spent held does
    /// not pass for the app, and a frame run while held lasts one fixed step. A fixed-step clock has no
    /// wall time to hold.
    /// </summary>
    public void Hold(bool held)
    {
        if (held)
        {
            _stopwatch?.Stop();
        }
        else
        {
            _stopwatch?.Start();
        }
    }

    internal void Advance()
    {
        FrameCount++;
        if (IsHeld && FrameCount > 1)
        {
            _shift = TimeAsDouble + _fixedStep - _stopwatch!.Elapsed.TotalSeconds;
        }

        double now = _stopwatch is null ? _origin + ((FrameCount - _originFrame) * _fixedStep) : _stopwatch.Elapsed.TotalSeconds + _shift;
        DeltaTime = FrameCount == 1 ? (float)_fixedStep : (float)(now - TimeAsDouble);
        TimeAsDouble = now;
    }
}
