/*
 * Checks how HostOptions.Parse turns an argument array into options, or throws a FormatException
 * whose message is meant for the user. Accepted lines sit in the Expected table and reach their
 * theory by key; refused lines are inline rows with the full message. In both, '|' separates the
 * arguments, so that a value can hold spaces. Repeatable options are tried on a small option table
 * of their own, Repeating, which needs none of the app's scenes. The remaining tests read the help
 * text and the version line.
 */
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Scripts;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    // Keyed by the line: the theory's signature cannot carry the internal options.
    private static readonly Dictionary<string, HostOptions> Expected = new()
    {
        { "--headless|--frames|600", new HostOptions { Headless = true, Frames = 600 } },
        { "--scene|Main Scene", new HostOptions { Scene = "Main Scene" } },
        { "--screenshot|a.png", new HostOptions { ScreenshotPath = "a.png" } },
        { "--log|run.log", new HostOptions { LogPath = "run.log" } },
        { "--window|1280x720", new HostOptions { WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true } },
        { "--browser|/opt/chromium", new HostOptions { BrowserPath = "/opt/chromium" } },
        { "--network|slow", new HostOptions { Network = WebNetwork.Slow } },
        { "--network=Offline", new HostOptions { Network = WebNetwork.Offline } },
        { "--frames|9|--report-allocations", new HostOptions { Frames = 9, ReportAllocations = true } },
        { "--report-frame-times", new HostOptions { ReportFrameTimes = true } },
        { "--view-only|--view|see-through", new HostOptions { ViewOnly = true, SeeThrough = new SeeThroughSettings { View = GlassesViewMode.SeeThrough } } },
        { "--frame-cap|0", new HostOptions { FrameCap = 0 } },
        { "--frame-cap|1000", new HostOptions { FrameCap = 1000 } },
        { "--script|s.session", new HostOptions { Script = "s.session" } },
        { "--replay|r.session", new HostOptions { Replay = "r.session" } },
        { "--record|r.session", new HostOptions { Record = "r.session" } },
        { "--script|s|--jobs|4|--shard|2/3", new HostOptions { Script = "s", Jobs = 4, Shard = new Shard(2, 3) } },
        { "--script|s|--report|junit|r.xml|--artifacts|out|--update-pictures", new HostOptions { Script = "s", JUnitReport = "r.xml", Artifacts = "out", UpdatePictures = true } },
        { "--script|s|--timeout|90", new HostOptions { Script = "s", Timeout = TimeSpan.FromSeconds(90) } },
        { "--script|s|--report=junit|r.xml|--jobs=1", new HostOptions { Script = "s", JUnitReport = "r.xml", Jobs = 1 } },
        { "--help", new HostOptions { ShowHelp = true } },
        { "-h", new HostOptions { ShowHelp = true } },
        { "--version", new HostOptions { ShowVersion = true } },
        // Help and version answer at once, whatever else the line holds.
        { "--headless|--help", new HostOptions { Headless = true, ShowHelp = true } },
        // The value after '=' is the option's, an '=' inside it included.
        { "--frames=600|--scene=Main Scene|--window=1280x720", new HostOptions { Frames = 600, Scene = "Main Scene", WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true } },
        { "--log=a=b.log", new HostOptions { LogPath = "a=b.log" } },
        { "--scene|-1", new HostOptions { Scene = "-1" } },
        // A connection drives a headless run until it quits: no frame count needed.
        { "--headless|--control|stdio|--stepped", new HostOptions { Headless = true, Control = ControlAddress.Stdio, Stepped = true } },
        { "--control=unix:/run/user/1000/halvo.sock", new HostOptions { Control = new ControlAddress("/run/user/1000/halvo.sock") } },
        { "--control|unix:a:b", new HostOptions { Control = new ControlAddress("a:b") } },
    };

    /// <summary>
    /// Hands the theory the keys alone, and the test looks the options up again. A line added to
    /// Expected is therefore tested with no further change. xUnit requires a MemberData source to
    /// be public and static.
    /// </summary>
    public static TheoryData<string> EveryOption => new(Expected.Keys);

    [Theory]
    [MemberData(nameof(EveryOption))]
    public void Every_option_is_read_with_its_value_after_a_space_or_an_equals_sign(string args)
    {
        // Compares the whole options by value, so a line has to set its own properties and leave
        // the others at their defaults. "--window|1280x720", for example, must set WindowSizeGiven
        // besides the two sizes, and "--headless|--help" must keep Headless although the missing
        // --frames is not complained about.
        Assert.Equal(Expected[args], HostOptions.Parse(args.Split('|')));
    }

    /// <summary>
    /// --headless alone is refused for want of an end. A script or a replay supplies that end, so
    /// both lines parse without --frames.
    /// </summary>
    [Fact]
    public void A_headless_session_needs_no_frame_count()
    {
        Assert.Equal("s.session", HostOptions.Parse(["--headless", "--script", "s.session"]).Script);
        Assert.Equal("r.session", HostOptions.Parse(["--headless", "--replay", "r.session"]).Replay);
        // --record stands here without --headless, since the two together are refused: it writes
        // down what a user does in a window.
        Assert.Equal("r.session", HostOptions.Parse(["--record", "r.session"]).Record);
    }

    [Fact]
    public void The_see_through_options_are_read_and_default_to_the_display_view_in_the_office()
    {
        // An empty line is valid and gives the defaults. They are spelled out here, so changing
        // one in SeeThroughSettings breaks this test and not just the help text.
        Assert.Equal(new SeeThroughSettings { View = GlassesViewMode.Display, Backdrop = "office", Ambient = 1f }, HostOptions.Parse([]).SeeThrough);

        // The process id keeps test processes running at the same time off each other's file. The
        // upper-case extension shows that .JPG is taken like .jpg.
        string picture = Path.Combine(Path.GetTempPath(), $"halvo-backdrop-{Environment.ProcessId}.JPG");
        // One zero byte is no JPEG, yet the path is accepted below: parsing looks at the name and
        // at whether the file exists, and does not decode the picture. The file has to exist
        // before Parse is called.
        File.WriteAllBytes(picture, [0]);
        try
        {
            var o = HostOptions.Parse(["--view=see-through", "--backdrop", "outdoor", "--ambient=1.5"]);
            // Also shows both spellings on one line: "--view=see-through" and "--ambient=1.5" with
            // an equals sign, "--backdrop outdoor" with a space.
            Assert.Equal(new SeeThroughSettings { View = GlassesViewMode.SeeThrough, Backdrop = "outdoor", Ambient = 1.5f }, o.SeeThrough);
            Assert.Equal(GlassesViewMode.BackdropOnly, HostOptions.Parse(["--view", "backdrop-only"]).SeeThrough.View);
            // A path comes back as it was given, in the same property that otherwise holds a room
            // name such as "outdoor".
            Assert.Equal(picture, HostOptions.Parse(["--backdrop", picture]).SeeThrough.Backdrop);
            // Both ends of the range 0 to 2 are allowed. The refused rows of the next theory, -1
            // and 2.5, lie outside it.
            Assert.Equal(0f, HostOptions.Parse(["--ambient", "0"]).SeeThrough.Ambient);
            Assert.Equal(2f, HostOptions.Parse(["--ambient", "2"]).SeeThrough.Ambient);
        }
        finally
        {
            File.Delete(picture);
        }
    }

    /// <summary>
    /// Some rows differ by one detail. "--log" has no value, while "--log|" splits into "--log" and
    /// an empty string, which is a value but no file name; "--frames=" counts as having no value.
    /// "--scene|--headless" is refused because a known option is not taken as a value, whereas
    /// "--scene|-1" in Expected is read as a scene. Where a line breaks two rules, the row fixes
    /// which one is reported: "--control|stdio|--script|s|--jobs|4" names the clash with --script,
    /// not the one with --jobs.
    /// </summary>
    [Theory]
    [InlineData("--view|glass", "--view needs display, see-through or backdrop-only, not 'glass'.")]
    [InlineData("--view", "--view needs a value.")]
    [InlineData("--backdrop|kitchen", "--backdrop needs office, living-room, outdoor or a PNG or JPEG file, not 'kitchen'.")]
    [InlineData("--backdrop|/no/such/room.png", "--backdrop: the image file '/no/such/room.png' does not exist.")]
    [InlineData("--ambient|2.5", "--ambient needs a number from 0 to 2, such as 0.5, not '2.5'.")]
    [InlineData("--ambient|-1", "--ambient needs a number from 0 to 2, such as 0.5, not '-1'.")]
    [InlineData("--ambient|0,5", "--ambient needs a number from 0 to 2, such as 0.5, not '0,5'.")]
    [InlineData("--ambient|NaN", "--ambient needs a number from 0 to 2, such as 0.5, not 'NaN'.")]
    [InlineData("--network|down", "--network needs online, slow, offline or fails, not 'down'.")]
    [InlineData("--frames|0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames|-3", "--frames needs a positive whole number, not '-3'.")]
    [InlineData("--frames|ten", "--frames needs a positive whole number, not 'ten'.")]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--scene|--headless", "--scene needs a value.")]
    [InlineData("--window|big", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not 'big'.")]
    [InlineData("--window|320x240", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '320x240'.")]
    [InlineData("--window|1279x900", "--window needs a size like 1600x900 (at least 1280x720, below which the strip is unreadable), not '1279x900'.")]
    [InlineData("--headless", "--headless needs --frames N (or --script, --replay or --control): a headless run has no window to close.")]
    [InlineData("--report-allocations", "--report-allocations needs --frames N: it measures the second half of the run.")]
    [InlineData("--script|a.session|--replay|b.session", "--script and --replay cannot be run together: give one session.")]
    [InlineData("--record|a.session|--headless|--frames|9", "--record writes what a user does in the window: run it without --headless, --script or --replay.")]
    [InlineData("--headless|--frames|10|--screenshot|a.png", "--screenshot needs the window: a headless run draws nothing. Leave out --headless (under xvfb-run -a without a display).")]
    [InlineData("--log", "--log needs a value.")]
    [InlineData("--log|", "--log needs a file name, not ''.")]
    [InlineData("--record| ", "--record needs a file name, not ' '.")]
    [InlineData("--script|", "--script needs a file name, not ''.")]
    [InlineData("--headless|--frames|5|--|--log|x.txt", "'--log' comes after '--', which ends the options: leave out '--'.")]
    [InlineData("--control|tcp:8080", "--control needs stdio or unix:PATH (a Unix socket's path), not 'tcp:8080'.")]
    [InlineData("--control|unix:", "--control needs stdio or unix:PATH (a Unix socket's path), not 'unix:'.")]
    [InlineData("--control|localhost:9000", "--control needs stdio or unix:PATH (a Unix socket's path), not 'localhost:9000'.")]
    [InlineData("--headless|--frames|9|--stepped", "--stepped needs --control: the frames are stepped by the connection's 'step N'.")]
    [InlineData("--control|stdio|--script|a.session", "--control cannot be run with --script or --replay: send the session's lines through the connection.")]
    // Workers are started with their parent's arguments: not one of them may open the parent's connection again.
    [InlineData("--control|stdio|--script|scenarios|--jobs|2", "--control cannot be run with --script or --replay: send the session's lines through the connection.")]
    [InlineData("--control|unix:/tmp/a.sock|--script|scenarios|--shard|1/2", "--control cannot be run with --script or --replay: send the session's lines through the connection.")]
    [InlineData("--frame-cap|1001", "--frame-cap needs a whole number of frames per second from 0 (no cap) to 1000, not '1001'.")]
    [InlineData("--frames=0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames=", "--frames needs a value.")]
    [InlineData("--frames|1|--frames|2", "--frames is given more than once: give it once.")]
    [InlineData("--fast", "Unknown option '--fast'. Run with --help for the list of options.")]
    [InlineData("Main Scene", "Unknown option 'Main Scene'. Run with --help for the list of options.")]
    [InlineData("--headless|true|--frames|5", "Unknown option 'true'. Run with --help for the list of options.")]
    [InlineData("@options.txt", "Unknown option '@options.txt'. Run with --help for the list of options.")]
    [InlineData("--frmaes|5", "Unknown option '--frmaes'. Did you mean --frames? Run with --help for the list of options.")]
    [InlineData("--Scene|Main Scene", "Unknown option '--Scene'. Did you mean --scene? Run with --help for the list of options.")]
    [InlineData("--headles", "Unknown option '--headles'. Did you mean --headless? Run with --help for the list of options.")]
    [InlineData("--replya|a.session", "Unknown option '--replya'. Did you mean --replay? Run with --help for the list of options.")]
    [InlineData("--report-frame-time", "Unknown option '--report-frame-time'. Did you mean --report-frame-times? Run with --help for the list of options.")]
    [InlineData("--script|s|--jobs|0", "--jobs needs a whole number of workers from 1 to 256, not '0'.")]
    [InlineData("--script|s|--jobs|257", "--jobs needs a whole number of workers from 1 to 256, not '257'.")]
    [InlineData("--script|s|--shard|3/2", "--shard needs I/N, the I-th of N slices with 1 <= I <= N <= 1000, such as 1/2, not '3/2'.")]
    [InlineData("--script|s|--shard|0/2", "--shard needs I/N, the I-th of N slices with 1 <= I <= N <= 1000, such as 1/2, not '0/2'.")]
    [InlineData("--script|s|--shard|1-2", "--shard needs I/N, the I-th of N slices with 1 <= I <= N <= 1000, such as 1/2, not '1-2'.")]
    [InlineData("--script|s|--report|html|r.html", "--report writes junit (--report junit FILE), not 'html'.")]
    [InlineData("--script|s|--report|junit", "--report needs two values: --report junit FILE.")]
    [InlineData("--script|s|--report|junit|--headless", "--report needs two values: --report junit FILE.")]
    [InlineData("--script|s|--timeout|0", "--timeout needs a whole number of seconds from 1 to 86400 (a day), not '0'.")]
    [InlineData("--script|s|--timeout|1.5", "--timeout needs a whole number of seconds from 1 to 86400 (a day), not '1.5'.")]
    [InlineData("--control|stdio|--jobs|4", "--control drives one app through its connection: --jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to a run of scripts.")]
    [InlineData("--control|stdio|--headless|--report|junit|r.xml", "--control drives one app through its connection: --jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to a run of scripts.")]
    [InlineData("--control|stdio|--artifacts|out", "--control drives one app through its connection: --jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to a run of scripts.")]
    [InlineData("--control|stdio|--script|s|--jobs|4", "--control cannot be run with --script or --replay: send the session's lines through the connection.")]
    [InlineData("--jobs|2", "--jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to scripts: give --script FILE or FOLDER.")]
    [InlineData("--replay|r.session|--timeout|9", "--jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to scripts: give --script FILE or FOLDER.")]
    [InlineData("--replay|r.session|--artifacts|out", "--jobs, --shard, --report, --timeout, --artifacts and --update-pictures belong to scripts: give --script FILE or FOLDER.")]
    [InlineData("--script|s|--jobs|2|--log|l.txt", "--log writes the log of one run: a run of scripts in workers keeps each failed file's log with --artifacts DIR.")]
    [InlineData("--script|s|--shard|1/2|--frames|9", "A run of scripts in workers takes no --frames, --screenshot or --report-… of one run: run a single file without --jobs, --shard, --report or --timeout for those.")]
    [InlineData("-frames|5", "Unknown option '-frames'. Did you mean --frames? Run with --help for the list of options.")]
    public void Bad_input_is_refused_with_a_message_for_the_user_and_a_mistyped_option_with_the_nearest_ones(string args, string message)
    {
        // Split keeps empty pieces, which the rows ending in '|' rely on: "--script|" becomes two
        // arguments. With RemoveEmptyEntries it would turn into the case of a missing value.
        var error = Assert.Throws<FormatException>(() => HostOptions.Parse(args.Split('|')));
        // The text is compared in full, so rewording a message in the parser means changing its
        // rows here. Several rows share one text, such as the one for --jobs, --shard and the
        // other options that belong to scripts.
        Assert.Equal(message, error.Message);
    }

    /// <summary>A table with one repeatable option, as the next options (settings given one by one) need it; the scene carries its values.</summary>
    private static readonly OptionTable Repeating = new("app", "a table with a repeatable option",
    [
        HostOption.Values("--pick", "X", "pick X", s => s.Length <= 3 ? s : throw new FormatException($"--pick takes up to 3 letters, not '{s}'."),
            (o, picks) => o with { Scene = string.Join(",", picks) }),
        HostOption.Flag("--headless", "no window", o => o with { Headless = true }),
    ]);

    /// <summary>
    /// The values are gathered over the whole line and given to the option's setter together.
    /// "--pick|a|--headless|--pick=b|--pick|c" collects a, b and c, across the flag and in both
    /// spellings, and the setter joins them to "a,b,c". Without --pick the result is null, so the
    /// setter was not called: joining an empty list would have given an empty string.
    /// </summary>
    [Theory]
    [InlineData("--pick|a", "a")]
    [InlineData("--pick|a|--headless|--pick=b|--pick|c", "a,b,c")]
    [InlineData("--headless", null)]
    public void A_repeatable_option_keeps_every_value_in_order(string args, string? picks)
    {
        Assert.Equal(picks, Repeating.Parse(args.Split('|')).Scene);
    }

    /// <summary>
    /// Being repeatable does not loosen the other rules. A good first value does not excuse a later
    /// --pick without one, and an occurrence takes a single value, so the 'b' in "--pick|a|b" is
    /// read as an option and refused.
    /// </summary>
    [Theory]
    [InlineData("--pick", "--pick needs a value.")]
    [InlineData("--pick|a|--pick", "--pick needs a value.")]
    [InlineData("--pick|a|b", "Unknown option 'b'. Run with --help for the list of options.")]
    [InlineData("--pick|a|--pick|long", "--pick takes up to 3 letters, not 'long'.")]
    [InlineData("--pik|a", "Unknown option '--pik'. Did you mean --pick? Run with --help for the list of options.")]
    public void A_repeatable_option_refuses_each_bad_value(string args, string message)
    {
        // For "long", four letters against a limit of three, the exception comes from the reader
        // lambda in Repeating. Its message has to arrive unchanged, with no prefix added by the
        // table.
        Assert.Equal(message, Assert.Throws<FormatException>(() => Repeating.Parse(args.Split('|'))).Message);
    }

    [Fact]
    public void Help_lists_every_option_and_what_each_exit_code_means()
    {
        string help = HostOptions.Usage;
        // Kept by hand, with the placeholder of the value where there is one. A new option is
        // covered here once it is added to this array; one entry is a size limit the help has to
        // state and not an option.
        foreach (var option in new[] { "--headless", "--frames <N>", "--scene <NAME>", "--screenshot <FILE>", "--window <WxH>", "--report-allocations", "--report-frame-times", "--frame-cap <N>", "--log <FILE>", "--view-only", "--view <VIEW>", "--backdrop <ROOM>", "--ambient <A>", "--browser <FILE>", "--script <FILE>", "--replay <FILE>", "--record <FILE>", "--control <stdio|unix:PATH>", "--stepped", "65536 bytes (64 KiB)", "--version", "--help" })
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }

        // Cuts the help at the "Exit codes:" heading, skips the heading's own line, reads up to
        // the first blank line and keeps the first word of each line. A line such as "  64  text"
        // yields "64". An explanation wrapped onto a second line would add its first word to the
        // list, so each code has to stay on one line.
        var codes = help[help.IndexOf("Exit codes:", StringComparison.Ordinal)..].Split('\n').Skip(1).TakeWhile(l => l.Trim().Length > 0)
            .Select(l => l.Trim().Split(' ')[0]);
        // The list is exact and ordered, so adding an exit code to the help means adding it here.
        // Other tests in this folder meet 0, 2, 64 and 73 in real runs.
        Assert.Equal(["0", "1", "2", "64", "65", "69", "73"], codes);
    }

    /// <summary>
    /// The part before '+' is the release, with a suffix such as "-beta" kept, and the part after
    /// it is the commit, cut to seven characters: the 40-digit hash becomes b4aa7c8. With no '+',
    /// or nothing after it, the commit is "unknown"; null makes the release unknown as well.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+dc32eb9", "HalvoCompanion 1.0.0 (commit dc32eb9)")]
    [InlineData("1.0.0+b4aa7c8f36871b6f529394fc8a1f0a41b156dd28", "HalvoCompanion 1.0.0 (commit b4aa7c8)")]
    [InlineData("2.1.0-beta+0a1b2c3", "HalvoCompanion 2.1.0-beta (commit 0a1b2c3)")]
    [InlineData("1.0.0", "HalvoCompanion 1.0.0 (commit unknown)")]
    [InlineData("1.0.0+", "HalvoCompanion 1.0.0 (commit unknown)")]
    [InlineData(null, "HalvoCompanion unknown (commit unknown)")]
    public void The_version_names_the_release_and_the_commit(string? informational, string expected)
    {
        Assert.Equal(expected, AppVersion.Describe(informational));
    }

    [Fact]
    public void This_build_carries_the_commit_it_was_built_from()
    {
        // Depends on how the tests were built. A build whose version carries no commit would say
        // "commit unknown" and not match, and neither would a release with a suffix such as
        // "-beta", since the pattern goes from the three numbers straight to the commit.
        Assert.Matches(@"^HalvoCompanion \d+\.\d+\.\d+ \(commit [0-9a-f]{7}\)$", AppVersion.Text);
    }

    [Fact]
    public void Help_lists_the_window_keys_that_F1_lists()
    {
        // The engine is there because the key handlers need one to be constructed. No frame is
        // run, and the fixed clock keeps real time out of it.
        var engine = new Platform.Engine.Engine(Platform.Engine.FrameClock.Fixed());
        // Both handlers hang on the same engine, the second through that engine's input queue.
        // Help is read through IWindowKeys, the interface the two share.
        IWindowKeys[] keys = [new FramePause(engine), new AppHookKeys(Platform.Input.InputQueue.For(engine))];
        // Starts at the heading of the key list, so that a key mentioned earlier in the help does
        // not count as listed. If the heading is missing, IndexOf gives -1 and the slice throws,
        // which fails the test too.
        string list = HostOptions.Usage[HostOptions.Usage.IndexOf("Keys in the window", StringComparison.Ordinal)..];

        foreach (var entry in keys.SelectMany(k => k.Help))
        {
            // The added space makes the match end with the key's name: "F1 " is not found in "F11
            // ", where "F1" would be.
            Assert.Contains(entry.Control + " ", list);
        }
    }
}
