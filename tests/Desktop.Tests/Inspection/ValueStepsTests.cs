/*
 * Checks the pure function that turns a setting's text and a number of wheel steps into new text.
 * The table covers types, channels and step sizes, and a separate test covers the optional range.
 */
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>What a turn of the wheel makes of a setting's text, as the setting layer reads it back.</summary>
public sealed class ValueStepsTests
{
    /// <summary>
    /// Each row holds type, text, channel, steps, fine and the expected text, where null means the
    /// value cannot be stepped. Three fine steps down take 1.5 to 1.47, as a fine step is 0.01 and
    /// a coarse one 0.1. Colour channels stop at 0 and 1.
    /// </summary>
    public static TheoryData<Type, string, int, int, bool, string?> Turns => new()
    {
        { typeof(float), "1.5", -1, 1, false, "1.6" },
        { typeof(float), "1.5", 0, -3, true, "1.47" },
        { typeof(float), "0.1", 0, -1, false, "0" },
        { typeof(float), "0.7", 0, 1, false, "0.8" },
        { typeof(int), "32", 0, 2, false, "34" },
        { typeof(int), "32", 0, -1, true, "31" },
        { typeof(System.Numerics.Vector3), "0,-0.5,0", 1, 1, false, "0,-0.4,0" },
        { typeof(Color), "1,0.5,0,1", 0, 1, false, "1,0.5,0,1" },
        { typeof(Color), "1,0.5,0,1", 1, -1, true, "1,0.49,0,1" },
        { typeof(Color), "1,0.5,0,1", 2, -1, false, "1,0.5,0,1" },
        { typeof(LogLevel), "Info", 0, 1, false, "Warning" },
        { typeof(LogLevel), "Info", 0, -1, false, "Error" },
        { typeof(string), "abc", 0, 1, false, null },
        { typeof(bool), "true", 0, 1, false, null },
        { typeof(System.Numerics.Vector3), "0,0,0", 3, 1, false, null },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_steps_the_value_or_the_channel_under_the_mouse(Type type, string text, int channel, int steps, bool fine, string? expected)
    {
        Assert.Equal(expected, ValueSteps.Step(type, text, channel, steps, fine));
    }

    [Fact]
    public void A_turn_stops_at_the_range_of_the_setting()
    {
        // 0.95 plus 0.1 would be 1.05 and is held at 1. The second case gives only a lower limit.
        Assert.Equal("1", ValueSteps.Step(typeof(float), "0.95", 0, 1, false, min: 0, max: 1));
        Assert.Equal("0", ValueSteps.Step(typeof(int), "0", 0, -1, false, min: 0));
    }
}
