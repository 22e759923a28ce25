using System.Numerics;
using HalvoCompanion.Desktop.Head;

namespace HalvoCompanion.Desktop.Tests.Head;

public class HeadReadoutTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, "Head  x 0.00  y 0.00  z 0.00 m   heading 0°  pitch 0°")]
    [InlineData(1.234f, -0.5f, 2.001f, 359.7f, 10f, "Head  x 1.23  y -0.50  z 2.00 m   heading 0°  pitch -10°")]
    [InlineData(-3f, 0.25f, -1f, 90.4f, -30f, "Head  x -3.00  y 0.25  z -1.00 m   heading 90°  pitch 30°")]
    public void The_read_out_gives_metres_and_whole_degrees_with_pitch_up_positive(float x, float y, float z, float yaw, float pitch, string expected)
    {
        Assert.Equal(expected, new HeadReadout().Text(new Vector3(x, y, z), yaw, pitch));
    }

    [Fact]
    public void The_text_is_made_again_only_when_what_it_shows_changes()
    {
        var readout = new HeadReadout();
        string first = readout.Text(new Vector3(1f, 0f, 0f), 45f, 0f);

        Assert.Same(first, readout.Text(new Vector3(1.001f, 0f, 0f), 45.2f, 0f));
        Assert.NotSame(first, readout.Text(new Vector3(1.02f, 0f, 0f), 45f, 0f));
    }
}
