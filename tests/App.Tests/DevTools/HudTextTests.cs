/*
 * Checks the HudText writers, which fill a span of characters and return how many they wrote.
 * Written lends them a buffer and turns the filled part into a string. Some theories compare that
 * with string.Format over many values, others with literal texts, and the last two tests cover the
 * thread's culture and buffers that are too short.
 */
using System.Globalization;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.DevTools;

/// <summary>
/// The HUD writes its texts into a buffer of its own; each must read exactly as the string format it
/// stands for, in the invariant culture, at rounding edges and at the extremes a value can reach.
/// </summary>
public sealed class HudTextTests
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Includes values that lie near a rounding edge, such as 0.05 and 0.25, a negative one that
    /// rounds to zero, and the largest floats, whose 39 digits before the point need the longest
    /// buffer.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.04f, 0.05f, 0.15f, 0.25f, 0.95f, 16.65f, 16.666666f, 59.95f, 2000f, 129136.4f,
        -0.04f, -12.35f, float.Epsilon, 1e-7f, 9.999999e6f, 1e10f, float.MaxValue, -float.MaxValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    /// <summary>
    /// 52,428 bytes are just under 0.05 MB and read as 0.0, while 52,429 are just over and read as
    /// 0.1.
    /// </summary>
    public static TheoryData<long> Bytes => new()
    {
        0L, 1L, 52_428L, 52_429L, 104_857L, 1_048_575L, 1_048_576L, 886_286_131L, 1_610_612_736L,
        -1L, -52_429L, long.MaxValue, long.MinValue,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Frame_rate_and_milliseconds_read_as_their_one_decimal_formats(float value)
    {
        Assert.Equal(string.Format(Invariant, "{0:0.0}", value), Written(b => HudText.FrameRate(value, b)));
        Assert.Equal(string.Format(Invariant, "{0:0.0}ms", value), Written(b => HudText.Milliseconds(value, b)));
    }

    /// <summary>
    /// The factor is 2 to the power −20, one over 1,048,576. The count is cast to float before the
    /// multiplication, so large counts lose their low digits there; working in double could round
    /// the shown decimal differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bytes))]
    public void Memory_reads_as_mebibytes_taken_in_32_bit_floats(long bytes) =>
        Assert.Equal(string.Format(Invariant, "{0:0.0}MB", (float)bytes * 9.5367431640625e-7f), Written(b => HudText.Megabytes(bytes, b)));

    /// <summary>
    /// Literal texts catch a wrong factor that the theory above would share: 1,610,612,736 /
    /// 1,048,576 is exactly 1536.
    /// </summary>
    [Theory]
    [InlineData(1_610_612_736L, "1536.0MB")]
    [InlineData(0L, "0.0MB")]
    [InlineData(1_048_576L, "1.0MB")]
    [InlineData(886_286_131L, "845.2MB")]
    [InlineData(52_428L, "0.0MB")]
    [InlineData(52_429L, "0.1MB")]
    public void Memory_is_shown_in_mebibytes_with_one_decimal(long bytes, string shown) =>
        Assert.Equal(shown, Written(b => HudText.Megabytes(bytes, b)));

    [Theory]
    [InlineData(85)]
    [InlineData(100)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Battery_reads_as_its_percent_format(int percent) =>
        Assert.Equal(string.Format(Invariant, "{0}%", percent), Written(b => HudText.Battery(percent, b)));

    [Theory]
    [InlineData(120, 45, 3, "120,45,3")]
    [InlineData(0, 0, 0, "0,0,0")]
    [InlineData(-5, 7, -1, "-5,7,-1")]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, "-2147483648,2147483647,-2147483648")]
    public void Coordinates_are_three_integers_with_commas_and_no_blanks(int x, int y, int movement, string shown)
    {
        var status = HalvoPluginUtility.CreateGlassTouchGestureStatusInstance(TouchType.Swipe, TouchOperation.Next, x, y, movement)!;

        Assert.Equal(shown, Written(b => HudText.Coordinates(status, b)));
    }

    [Fact]
    public void A_decimal_comma_culture_still_gets_a_decimal_point()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 16,7, so a writer that used the current culture would fail. The
            // finally block puts the old culture back for whatever runs next on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(("16.7", "0.5ms", "1536.0MB"), (
                Written(b => HudText.FrameRate(16.66f, b)),
                Written(b => HudText.Milliseconds(0.5f, b)),
                Written(b => HudText.Megabytes(1_610_612_736, b))));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_buffer_too_short_is_refused_rather_than_cut()
    {
        // "1234.5ms" needs 8 characters and gets 6; below, "100%" needs 4 and gets 3.
        // Assert.Throws accepts only this exact type, not one derived from it.
        var error = Assert.Throws<ArgumentException>(() => HudText.Milliseconds(1234.5f, new char[6]));

        Assert.Contains($"{HudText.MaxLength} characters", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => HudText.Battery(100, new char[3]));
    }

    private static string Written(Func<Span<char>, int> write)
    {
        Span<char> buffer = stackalloc char[HudText.MaxLength];
        // A returned count that is larger than what was written then shows up as # in the string.
        buffer.Fill('#');
        return new string(buffer[..write(buffer)]);
    }
}
