using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--frames", "600", "--scene", "Main Scene", "--screenshot", "a.png", "--window", "1280x720", "--report-allocations", "--log", "run.log"]);
        Assert.Equal(new HostOptions { Frames = 600, Scene = "Main Scene", ScreenshotPath = "a.png", WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true, ReportAllocations = true, LogPath = "run.log" }, o);
        Assert.True(HostOptions.Parse(["--headless", "--frames", "600"]).Headless);
    }

    [Fact]
    public void A_headless_session_needs_no_frame_count()
    {
        Assert.Equal("s.session", HostOptions.Parse(["--headless", "--script", "s.session"]).Script);
        Assert.Equal("r.session", HostOptions.Parse(["--headless", "--replay", "r.session"]).Replay);
        Assert.Equal("r.session", HostOptions.Parse(["--record", "r.session"]).Record);
    }

    [Fact]
    public void The_see_through_options_are_read_and_default_to_the_display_view_in_the_office()
    {
        Assert.Equal(new SeeThroughSettings { View = GlassesViewMode.Display, Backdrop = "office", Ambient = 1f }, HostOptions.Parse([]).SeeThrough);

        string picture = Path.Combine(Path.GetTempPath(), $"halvo-backdrop-{Environment.ProcessId}.JPG");
        File.WriteAllBytes(picture, [0]);
        try
        {
            var o = HostOptions.Parse(["--view", "see-through", "--backdrop", "outdoor", "--ambient", "1.5"]);
            Assert.Equal(new SeeThroughSettings { View = GlassesViewMode.SeeThrough, Backdrop = "outdoor", Ambient = 1.5f }, o.SeeThrough);
            Assert.Equal(GlassesViewMode.BackdropOnly, HostOptions.Parse(["--view", "backdrop-only"]).SeeThrough.View);
            Assert.Equal(picture, HostOptions.Parse(["--backdrop", picture]).SeeThrough.Backdrop);
            Assert.Equal(0f, HostOptions.Parse(["--ambient", "0"]).SeeThrough.Ambient);
            Assert.Equal(2f, HostOptions.Parse(["--ambient", "2"]).SeeThrough.Ambient);
        }
        finally
        {
            File.Delete(picture);
        }
    }

    [Theory]
    [InlineData("--view|glass", "--view needs display, see-through or backdrop-only, not 'glass'.")]
    [InlineData("--view", "--view needs a value.")]
    [InlineData("--backdrop|kitchen", "--backdrop needs office, living-room, outdoor or a PNG or JPEG file, not 'kitchen'.")]
    [InlineData("--backdrop|/no/such/room.png", "--backdrop: the image file '/no/such/room.png' does not exist.")]
    [InlineData("--ambient|2.5", "--ambient needs a number from 0 to 2, such as 0.5, not '2.5'.")]
    [InlineData("--ambient|-1", "--ambient needs a number from 0 to 2, such as 0.5, not '-1'.")]
    [InlineData("--ambient|0,5", "--ambient needs a number from 0 to 2, such as 0.5, not '0,5'.")]
    [InlineData("--ambient|NaN", "--ambient needs a number from 0 to 2, such as 0.5, not 'NaN'.")]
    [InlineData("--frames|0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames|-3", "--frames needs a positive whole number, not '-3'.")]
    [InlineData("--frames|ten", "--frames needs a positive whole number, not 'ten'.")]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--scene|--headless", "--scene needs a value.")]
    [InlineData("--window|big", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not 'big'.")]
    [InlineData("--window|320x240", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '320x240'.")]
    [InlineData("--window|1279x900", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '1279x900'.")]
    [InlineData("--headless", "--headless needs --frames N (or --script or --replay): a headless run has no window to close.")]
    [InlineData("--report-allocations", "--report-allocations needs --frames N: it measures the second half of the run.")]
    [InlineData("--script|a.session|--replay|b.session", "--script and --replay cannot be run together: give one session.")]
    [InlineData("--record|a.session|--headless|--frames|9", "--record writes what a user does in the window: run it without --headless, --script or --replay.")]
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
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--screenshot", "--window", "--report-allocations", "--log", "--view", "--backdrop", "--ambient", "--script", "--replay", "--record", "--help" })
        {
            Assert.Contains(option, HostOptions.Usage);
        }
    }

    [Fact]
    public void Help_lists_the_window_keys_that_F1_lists()
    {
        var engine = new Platform.Engine.Engine(Platform.Engine.FrameClock.Fixed());
        IWindowKeys[] keys = [new FramePause(engine), new AppHookKeys(Platform.Input.InputQueue.For(engine))];
        string list = HostOptions.Usage[HostOptions.Usage.IndexOf("Keys in the window", StringComparison.Ordinal)..];

        foreach (var entry in keys.SelectMany(k => k.Help))
        {
            Assert.Contains(entry.Control + " ", list);
        }
    }
}
