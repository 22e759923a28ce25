/*
 * Checks the line of text that shows the head's position, heading and pitch. One test compares
 * whole lines for given poses; the other reuses a single read-out for several poses, since its
 * buffer carries over from call to call, and compares the Shown values that tell whether the line
 * would differ.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Head;

namespace HalvoCompanion.Desktop.Tests.Head;

public class HeadReadoutTests
{
    /// <summary>
    /// Heading wraps after rounding: 359.7 rounds to 360 and is written as 0. Pitch changes sign,
    /// so 10 is written as -10, yet zero must not come out as -0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, "Head  x 0.00  y 0.00  z 0.00 m   heading 0°  pitch 0°")]
    [InlineData(1.234f, -0.5f, 2.001f, 359.7f, 10f, "Head  x 1.23  y -0.50  z 2.00 m   heading 0°  pitch -10°")]
    [InlineData(-3f, 0.25f, -1f, 90.4f, -30f, "Head  x -3.00  y 0.25  z -1.00 m   heading 90°  pitch 30°")]
    public void The_read_out_gives_metres_and_whole_degrees_with_pitch_up_positive(float x, float y, float z, float yaw, float pitch, string expected)
    {
        Assert.Equal(expected, new HeadReadout().Text(new Vector3(x, y, z), yaw, pitch).ToString());
    }

    [Fact]
    public void The_line_follows_the_head_with_one_buffer_and_changes_only_when_what_it_shows_does()
    {
        var readout = new HeadReadout();
        string first = readout.Text(new Vector3(1f, 0f, 0f), 45f, 0f).ToString();
        // At two decimals and whole degrees, 1.001 and 45.2 still print as 1.00 and 45.
        Assert.Equal(HeadReadout.Shown(new Vector3(1f, 0f, 0f), 45f, 0f), HeadReadout.Shown(new Vector3(1.001f, 0f, 0f), 45.2f, 0f));
        Assert.Equal(first, readout.Text(new Vector3(1.001f, 0f, 0f), 45.2f, 0f).ToString());

        // A longer line after a shorter one, and back: nothing of the longer one is left over.
        Assert.Equal("Head  x -12.34  y 0.00  z 0.00 m   heading 45°  pitch 0°", readout.Text(new Vector3(-12.34f, 0f, 0f), 45f, 0f).ToString());
        Assert.Equal(first, readout.Text(new Vector3(1f, 0f, 0f), 45f, 0f).ToString());
        Assert.NotEqual(HeadReadout.Shown(new Vector3(1f, 0f, 0f), 45f, 0f), HeadReadout.Shown(new Vector3(1.02f, 0f, 0f), 45f, 0f));
    }
}
