/*
 * Checks how frame timings are measured, captured and read back, with one engine on a fixed clock
 * per test. A frame enters the store through a begin and end pair or through RecordFrame, but a
 * reader sees it only after CaptureFrameTimings. The usual path is therefore measure or record,
 * step the engine, capture, then read. The step matters because a second capture within one engine
 * frame keeps the first one's result instead of taking newer frames.
 */
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Diagnostics;

public sealed class FrameTimingManagerTests
{
    private readonly EngineCore _engine = new(FrameClock.Fixed());
    private readonly FrameTiming[] _one = new FrameTiming[1];

    private FrameTimingManager Timings => FrameTimingManager.Of(_engine);

    /// <summary>One engine frame measured the way the hosts do it.</summary>
    private void MeasuredStep()
    {
        Timings.BeginFrame();
        _engine.Step();
        Timings.EndFrame();
    }

    /// <summary>
    /// Asks for as many timings as the array holds, so a lower result means that fewer frames were
    /// captured.
    /// </summary>
    private int CaptureAndRead(FrameTiming[] into)
    {
        Timings.CaptureFrameTimings();
        return Timings.GetLatestTimings(into.Length, into);
    }

    [Fact]
    public void Nothing_is_read_until_a_frame_has_been_measured_and_captured()
    {
        Assert.Equal(0, CaptureAndRead(_one));

        MeasuredStep();
        // The frame is measured by now, but the only capture so far was made before it, so there
        // is still nothing to read.
        Assert.Equal(0, Timings.GetLatestTimings(1, _one));

        _engine.Step();
        Assert.Equal(1, CaptureAndRead(_one));
        Assert.True(_one[0].CpuFrameTime > 0);
        // The timing keeps the number of the frame it measured, 1, although the capture happens in
        // frame 2.
        Assert.Equal(1, _one[0].FrameCount);
    }

    // The window measures the GPU only while this says somebody reads: a reader that stops must stop it,
    // and one that captures at least every History frames must keep it going.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(FrameTimingManager.History - 1, true)]
    [InlineData(FrameTimingManager.History, false)]
    public void It_is_read_while_a_capture_was_made_within_the_kept_history(int framesSinceCapture, bool read)
    {
        // Frames run before any capture, so the -1 case shows that running alone does not count as
        // being read.
        _engine.Run(3);
        if (framesSinceCapture >= 0)
        {
            Timings.CaptureFrameTimings();
            _engine.Run(framesSinceCapture);
        }

        Assert.Equal(read, Timings.IsRead);
    }

    [Fact]
    public void A_measured_frame_carries_the_GPU_time_reported_last_and_0_before_any()
    {
        MeasuredStep();
        Timings.ReportGpuFrameTime(3.25);
        MeasuredStep();
        _engine.Step();

        var two = new FrameTiming[2];
        Assert.Equal(2, CaptureAndRead(two));
        // Timings come newest first: the second frame carries the 3.25 reported before it, the
        // first frame 0.
        Assert.Equal([3.25, 0.0], two.Select(t => t.GpuFrameTime));
    }

    [Fact]
    public void Only_the_outermost_begin_and_end_measure_so_a_host_can_wrap_the_engine_step()
    {
        Timings.BeginFrame();
        // This pair is nested, so its end closes only the inner level and the capture below still
        // finds no finished frame.
        MeasuredStep();
        Thread.Sleep(20);
        _engine.Step();
        Assert.Equal(0, CaptureAndRead(_one));
        Timings.EndFrame();

        // Moves on to a new frame, as another capture in the same one would repeat the empty
        // result above.
        _engine.Step();
        Assert.Equal(1, CaptureAndRead(_one));
        // The sleep lies after the inner pair, so 20 ms or more can only come from the outer one.
        Assert.True(_one[0].CpuFrameTime >= 20, $"the wrapped frame took {_one[0].CpuFrameTime} ms");
        Assert.Throws<InvalidOperationException>(() => Timings.EndFrame());
    }

    [Fact]
    public void A_capture_takes_the_frames_since_the_previous_one_and_a_second_capture_in_a_frame_keeps_them()
    {
        Timings.RecordFrame(new FrameTiming(16, 4, 1));
        _engine.Step();
        Assert.Equal(1, CaptureAndRead(_one));
        Assert.Equal(1, CaptureAndRead(_one));

        // No frame was recorded since the last capture, so a capture in this new frame replaces
        // the old result with an empty one.
        _engine.Step();
        Assert.Equal(0, CaptureAndRead(_one));
    }

    [Theory]
    [InlineData(5, 3, 3, 3)]
    [InlineData(5, 1, 3, 1)]
    [InlineData(2, 4, 4, 2)]
    [InlineData(40, 40, 40, FrameTimingManager.History)]
    [InlineData(3, 0, 3, 0)]
    public void The_latest_frames_come_newest_first_as_many_as_asked_room_and_kept(int recorded, int count, int room, int expected)
    {
        for (int i = 1; i <= recorded; i++)
        {
            // The CPU time equals the index, which makes the order readable: 5 recorded and 3
            // asked for must give 5, 4, 3.
            Timings.RecordFrame(new FrameTiming(i, 0, i));
        }

        _engine.Step();
        Timings.CaptureFrameTimings();
        var into = new FrameTiming[room];

        Assert.Equal(expected, Timings.GetLatestTimings(count, into));
        Assert.Equal(Enumerable.Range(0, expected).Select(i => (double)(recorded - i)), into.Take(expected).Select(t => t.CpuFrameTime));
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_GPU_time_that_is_no_duration_is_refused(double milliseconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Timings.ReportGpuFrameTime(milliseconds));

    [Fact]
    public void Frame_timings_belong_to_the_main_thread() =>
        Assert.IsType<InvalidOperationException>(OtherThread.Run(() => Timings.CaptureFrameTimings()));

    [Fact]
    public void Each_engine_has_its_own_timings()
    {
        // The other engine steps and captures for itself, so its 0 cannot be blamed on a missing
        // capture.
        var other = new EngineCore(FrameClock.Fixed());
        Timings.RecordFrame(new FrameTiming(16, 0, 1));
        other.Step();
        FrameTimingManager.Of(other).CaptureFrameTimings();

        Assert.Equal(0, FrameTimingManager.Of(other).GetLatestTimings(1, _one));
        Assert.Same(Timings, FrameTimingManager.Of(_engine));
    }
}
