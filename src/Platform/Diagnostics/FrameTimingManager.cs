using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>
/// Frame timings of one engine. Whoever runs the frames records them (the hosts measure each frame's
/// work between <see cref="BeginFrame"/> and <see cref="EndFrame"/>; the window reports the GPU's time
/// as its timer queries come back); readers capture, then read the latest captured frames.
/// </summary>
public sealed class FrameTimingManager
{
    /// <summary>How many completed frames are kept for a capture.</summary>
    public const int History = 16;

    private static readonly ConditionalWeakTable<Engine.Engine, FrameTimingManager> All = [];

    private readonly Engine.Engine _engine;
    private readonly FrameTiming[] _recorded = new FrameTiming[History];
    private readonly FrameTiming[] _captured = new FrameTiming[History];
    private int _recordedCount;
    private int _capturedCount;
    private int _lastCaptureFrame = -1;
    private int _frameDepth;
    private long _frameStart;
    private double _gpuFrameTime;

    private FrameTimingManager(Engine.Engine engine) => _engine = engine;

    public static FrameTimingManager Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static e => new FrameTimingManager(e));
    }

    /// <summary>
    /// Whether some reader captured within the last <see cref="History"/> frames. Measuring the GPU's
    /// time costs the frame itself (on a software rasteriser about a millisecond), so the window measures
    /// it only while somebody reads it.
    /// </summary>
    public bool IsRead => _lastCaptureFrame >= 0 && _engine.Clock.FrameCount - _lastCaptureFrame < History;

    /// <summary>The GPU time last reported, in milliseconds; 0 until the host reports one (always, headless).</summary>
    public double LatestGpuFrameTime => _gpuFrameTime;

    /// <summary>
    /// Starts measuring a frame's work. Calls nest: a host that wraps more than the engine's step in
    /// a frame begins first, and only the outermost pair measures.
    /// </summary>
    public void BeginFrame()
    {
        _engine.CheckThread();
        if (_frameDepth++ == 0)
        {
            _frameStart = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends the frame begun last; the outermost end records it with the latest GPU time.</summary>
    public void EndFrame()
    {
        _engine.CheckThread();
        if (_frameDepth == 0)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame: frame timings are measured between the two.");
        }

        if (--_frameDepth == 0)
        {
            double cpu = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
            RecordFrame(new FrameTiming(cpu, _gpuFrameTime, _engine.Clock.FrameCount));
        }
    }

    /// <summary>What the GPU spent on a frame drawn a few frames ago; the next recorded frame carries it.</summary>
    public void ReportGpuFrameTime(double milliseconds)
    {
        _engine.CheckThread();
        if (!(milliseconds >= 0) || double.IsInfinity(milliseconds))
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A GPU frame time is a finite number of milliseconds, 0 or more.");
        }

        _gpuFrameTime = milliseconds;
    }

    /// <summary>Records a completed frame as it is.</summary>
    public void RecordFrame(FrameTiming timing)
    {
        _engine.CheckThread();
        int keep = Math.Min(_recordedCount, History - 1);
        Array.Copy(_recorded, 0, _recorded, 1, keep);
        _recorded[0] = timing;
        _recordedCount = keep + 1;
    }

    /// <summary>
    /// Takes the frames completed since the previous capture as the ones to read. A second capture in
    /// the same engine frame keeps the first one's, so every reader of a frame sees the same frames.
    /// </summary>
    public void CaptureFrameTimings()
    {
        _engine.CheckThread();
        int frame = _engine.Clock.FrameCount;
        if (frame == _lastCaptureFrame)
        {
            return;
        }

        _lastCaptureFrame = frame;
        Array.Copy(_recorded, _captured, _recordedCount);
        _capturedCount = _recordedCount;
        _recordedCount = 0;
    }

    /// <summary>
    /// Writes up to <paramref name="count"/> of the captured frames into <paramref name="timings"/>,
    /// newest first, and returns how many it wrote: 0 while none has been captured.
    /// </summary>
    public int GetLatestTimings(int count, FrameTiming[] timings)
    {
        _engine.CheckThread();
        ArgumentNullException.ThrowIfNull(timings);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int written = Math.Min(Math.Min(count, timings.Length), _capturedCount);
        Array.Copy(_captured, timings, written);
        return written;
    }
}
