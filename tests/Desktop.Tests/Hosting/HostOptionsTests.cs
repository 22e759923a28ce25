using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--frames", "600", "--scene", "Main Scene", "--screenshot", "a.png", "--window", "1280x720", "--report-allocations", "--log", "run.log"]);
        Assert.Equal(new HostOptions { Frames = 600, Scene = "Main Scene", ScreenshotPath = "a.png", WindowWidth = 1280, WindowHeight = 720, ReportAllocations = true, LogPath = "run.log" }, o);
        Assert.True(HostOptions.Parse(["--headless", "--frames", "600"]).Headless);
    }

    [Theory]
    [InlineData("--frames|0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames|-3", "--frames needs a positive whole number, not '-3'.")]
    [InlineData("--frames|ten", "--frames needs a positive whole number, not 'ten'.")]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--scene|--headless", "--scene needs a value.")]
    [InlineData("--window|big", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not 'big'.")]
    [InlineData("--window|320x240", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '320x240'.")]
    [InlineData("--window|1279x900", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '1279x900'.")]
    [InlineData("--headless", "--headless needs --frames N: a headless run has no window to close.")]
    [InlineData("--report-allocations", "--report-allocations needs --frames N: it measures the second half of the run.")]
    [InlineData("--headless|--frames|10|--screenshot|a.png", "--screenshot needs the window: a headless run draws nothing. Leave out --headless (under xvfb-run -a without a display).")]
    [InlineData("--log", "--log needs a value.")]
    [InlineData("--fast", "Unknown option '--fast'. Run with --help for the list of options.")]
    public void Bad_input_is_refused_with_a_message_for_the_user(string args, string message)
    {
        var error = Assert.Throws<FormatException>(() => HostOptions.Parse(args.Split('|')));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--screenshot", "--window", "--report-allocations", "--log", "--help" })
        {
            Assert.Contains(option, HostOptions.Usage);
        }
    }
}
