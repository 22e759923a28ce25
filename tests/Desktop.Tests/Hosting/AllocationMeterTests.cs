using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>The meter's frames and bytes, for runs that last as long as asked and for runs a session ends sooner.</summary>
public class AllocationMeterTests
{
    [Theory]
    [InlineData(10, 10, "in frames 5 to 8")]
    [InlineData(10, 8, "in frames 5 to 6")]
    [InlineData(10, 7, "in frames 5 to 5")]
    [InlineData(10, 6, "not measured, the run ended before its second half (frame 5 on) had a whole frame")]
    [InlineData(10, 2, "not measured, the run ended before its second half (frame 5 on) had a whole frame")]
    [InlineData(1, 1, "not measured")]
    public void It_measures_the_second_half_up_to_the_last_frame_begun(int asked, int run, string frames)
    {
        var meter = new AllocationMeter(asked);
        byte[]? kept = null;
        for (int frame = 0; frame < run; frame++)
        {
            meter.BeforeFrame(frame);
            kept = new byte[1000];
        }

        string report = meter.Report();

        GC.KeepAlive(kept);
        Assert.Contains(frames, report, StringComparison.Ordinal);
        Assert.DoesNotContain("-", report, StringComparison.Ordinal);
        if (run - 1 > asked / 2)
        {
            // Each frame begun in the half, but the last, allocated its 1000 bytes.
            long bytes = long.Parse(report.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(bytes, 1000L * (Math.Min(run, asked) - 1 - (asked / 2)), 1000L * (Math.Min(run, asked) - (asked / 2)) + 500);
        }
    }
}
