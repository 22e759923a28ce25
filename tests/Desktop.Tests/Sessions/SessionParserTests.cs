/*
 * Pins down the session text format: what the parser accepts, the exact words it refuses a line
 * with, and that SessionWriter's output reads back unchanged. Parsing is done on strings, so apart
 * from the file path tests nothing touches the disk, and no session is played. Refusals arrive as
 * one SessionFormatException whose Errors hold an entry for each bad line, with file name and line
 * number. Names in set lines are checked against the app's scenes only when a settings catalog is
 * passed in. The tables of lines near the tests are shared data: a new command belongs in
 * EveryLine, and its mistakes in BadLines.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Tests.Sessions;

public class SessionParserTests
{
    /// <summary>
    /// Each row is a line with one mistake and the message, or a telling part of it. Columns count
    /// from 1: in the unclosed quote's row the quote is the 15th character. The huge stamps check
    /// that numbers too large for an int, or even a long, get the message about the limit instead
    /// of an overflow. A change to the parser's wording or to a list of allowed words has to be
    /// repeated here.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "tap @Touchpad", "expected a time stamp: a frame number from 1 (120), seconds (@2.5s), or a time after the line before (+30, +0.5s), but found 'tap'" },
        { "0 tap @Touchpad", "expected a time stamp: a frame number from 1 (120), seconds (@2.5s), or a time after the line before (+30, +0.5s), but found '0'" },
        { "@2.5 tap @Touchpad", "but found '@2.5'" },
        { "12", "expected a command (down, move, up, tap, drag, key, head, gyro, a glasses action, network, set, switch, expect, wait, screenshot, …) at the end of the line" },
        { "12 jump", "expected a command (down, move, up, tap, drag, key, head, gyro, scroll, focus, pause, set, switch, network, connect, disconnect, service, bluetooth, wifi, mr, battery, charging, display, poweroff, gesture, fault, clear faults, expect, wait, screenshot), but found 'jump'" },
        { "12 set", "expected OBJECT/COMPONENT.FIELD=VALUE, in double quotes when it holds a space at the end of the line" },
        { "12 set Panel/FloatingPanel._targetDistance", "A setting is given as OBJECT/COMPONENT.FIELD=VALUE, such as \"Floating Panel/FloatingPanel._targetDistance=3\", not \"Panel/FloatingPanel._targetDistance\"." },
        { "12 set Floating Panel/FloatingPanel._targetDistance=3", "not \"Floating\". A setting with a space in it goes in double quotes: set \"OBJECT/COMPONENT.FIELD=VALUE\"." },
        { "12 set \"Panel/Floating._x=1\" now", "expected the end of the line after the command, but found 'now'" },
        { "12 down", "expected an element such as @Touchpad (or @\"Quit Button\") or screen pixels x y at the end of the line" },
        { "12 down @Touchpad 0.5", "expected the point's v up the element (0 bottom, 1 top) (a number) at the end of the line" },
        { "12 down @Touchpad half 0.5", "expected the point's u across the element (0 left, 1 right) (a number), but found 'half'" },
        { "12 tap @Touchpad 0.5 0.5 now", "expected the end of the line after the command, but found 'now'" },
        { "12 drag @Touchpad 0 0 1 1", "expected 'over' at the end of the line" },
        { "12 drag @Touchpad 0 0 1 1 over 0 frames", "the number of frames must be from 1 to 100000, not 0" },
        { "12 drag @Touchpad 0 0 1 1 over 5 seconds", "expected 'frames', but found 'seconds'" },
        { "12 key Hyper", "expected a key name (W, Escape, F1, LeftShift, …), but found 'Hyper'" },
        { "12 key W sideways", "expected down or up (down, up), but found 'sideways'" },
        { "12 head", "expected yaw D, pitch D, position X Y Z, look DX DY, move X Y Z or reset at the end of the line" },
        { "12 head move 0 1", "expected the direction's z (forward) (a number) at the end of the line" },
        { "12 head reset now", "expected the end of the line after the command, but found 'now'" },
        { "12 head yaw 30 yaw 40", "expected the end of the line, or another of yaw, pitch, position once each, but found 'yaw'" },
        { "12 head position 0 1.6", "expected z in metres (a number) at the end of the line" },
        { "12 gyro 0 1 NaN", "expected the rate about z (a number), but found 'NaN'" },
        { "12 scroll down", "expected the wheel's steps (positive down the page) (a whole number), but found 'down'" },
        { "12 network down", "expected the web panels' network (online, slow, offline, fails), but found 'down'" },
        { "12 network", "expected the web panels' network (online, slow, offline, fails) at the end of the line" },
        { "12 network slow 400", "expected the end of the line after the command, but found '400'" },
        { "12 service paused", "expected the service's state (running, stopped), but found 'paused'" },
        { "12 bluetooth off", "expected the Bluetooth link's state (connected, disconnected, unknown), but found 'off'" },
        { "12 mr maybe", "expected MR's state (available, unavailable, on, off), but found 'maybe'" },
        { "12 battery 101", "the battery level in percent must be from 0 to 100, not 101" },
        { "12 battery full", "expected the battery level in percent (a whole number), but found 'full'" },
        { "12 charging yes", "expected charging (on, off), but found 'yes'" },
        { "12 gesture tap single 0 0", "expected the movement (a whole number) at the end of the line" },
        { "12 gesture poke single 0 0 0", "expected the touch type, a number or a name (tap, swipe, motion), but found 'poke'" },
        { "12 fault getNothing NullAnswer", "expected a library method or notification, such as getGlassStatus, but found 'getNothing'" },
        { "12 fault getGlassStatus Broken", "expected the kind of fault (None, NullAnswer, JavaException, MissingMethod, LateAnswer, AbsentState, AbsentNestedValue), but found 'Broken'" },
        { "12 clear all", "expected 'faults', but found 'all'" },
        { "12 expect log OpenXR", "expected the log text in double quotes, but found 'OpenXR'" },
        { "12 expect log \"OpenXR", "the text in quotes from column 15 has no closing quote" },
        { "12 expect log \"OpenXR\" within 2", "expected the time to wait in seconds, such as 2s, but found '2'" },
        { "12 expect no \"x\"", "expected 'log', but found '\"x\"'" },
        { "12 expect text Title \"x\"", "expected the label's element, such as @Title, but found 'Title'" },
        { "12 expect state buttons", "expected the field's value at the end of the line" },
        { "12 expect mood \"happy\"", "expected what to look for: log, no log, scene, text, state or picture, but found 'mood'" },
        { "12 wait log \"x\"", "expected 'until', but found 'log'" },
        { "12 wait until no log \"x\"", "'wait until no log' never ends early; use 'expect no log … within Ns'" },
        { "12 wait until log \"x\" timeout soon", "expected the timeout in seconds, such as 2s, but found 'soon'" },
        { "12 time -1", "a frame's time cannot be negative, not -1" },
        { "12 screenshot", "expected a file name at the end of the line" },
        { "10000001 connect", "the time stamp 10000001 lies past frame 10000000, the last a session can reach" },
        { "+2147483647 expect scene \"Start Scene\"", "the time stamp +2147483647 lies past frame 10000000, the last a session can reach" },
        { "123456789012345678901234 connect", "the time stamp 123456789012345678901234 lies past frame 10000000" },
        { "@99999999999999999999s connect", "the time stamp @99999999999999999999s lies past 86400 s (a day), the latest a session can reach" },
        { "+86400.5s connect", "the time stamp +86400.5s lies past 86400 s (a day)" },
        { "12 time 1e9", "a frame's time must be at most 86400 s (a day), not 1000000000" },
        { "12 expect log \"x\" within 3601s", "the time to wait must be at most 3600s, not 3601s" },
        { "12 wait until log \"x\" timeout 99999999s", "the timeout must be at most 3600s, not 99999999s" },
        { "12 end now", "expected the end of the line after the command, but found 'now'" },
        { "12 expect picture", "expected the stored picture, a PNG file at the end of the line" },
        { "12 expect picture a.png within 2", "expected the share of pixels that may differ in percent, such as 2%, but found '2'" },
        { "12 expect picture a.png within 100.5%", "the share of pixels that may differ must be at most 100%, not 100.5%" },
        { "12 expect picture a.png within -1%", "expected the share of pixels that may differ in percent, such as 2%, but found '-1%'" },
        { "12 expect picture a.png within 2s", "expected the share of pixels that may differ in percent, such as 2%, but found '2s'" },
        { "12 wait until picture a.png", "'wait until picture' is not a thing: a picture is compared at its line's frame with 'expect picture FILE'" },
    };

    /// <summary>
    /// The accepted side of the limits, where BadLines holds the refused side: frame 10000000 is
    /// read and 10000001 is not, 86400 s is read and 86400.5 s is not, a wait of 3600 s is read and
    /// 3601 s is not.
    /// </summary>
    [Theory]
    [InlineData("10000000 connect")]
    [InlineData("+10000000 connect")]
    [InlineData("@86400s connect")]
    [InlineData("+86400s connect")]
    [InlineData("12 time 86400")]
    [InlineData("12 expect log \"x\" within 3600s")]
    [InlineData("12 wait until log \"x\" timeout 3600s")]
    public void Frames_times_and_waits_up_to_their_bounds_are_read(string line)
    {
        Assert.Single(SessionParser.Parse(line + "\n", "bounds.session").Lines);
    }

    [Theory]
    [InlineData("6000000 connect\n+4000000 connect\n", null)]
    [InlineData("6000000 connect\n+4000001 connect\n", "the time stamp +4000001 brings the session past frame 10000000")]
    [InlineData("+6000000 connect\n+6000000 connect\n", "the time stamp +6000000 brings the session past frame 10000000")]
    [InlineData("@80000s connect\n+6400s connect\n", null)]
    [InlineData("@80000s connect\n+7000s connect\n", "the time stamp +7000s brings the session past 86400 s (a day)")]
    [InlineData("+50000s connect\n@10s connect\n+40000s connect\n", "the time stamp +40000s brings the session past 86400 s")]
    public void Lines_after_the_line_before_add_up_to_no_more_than_a_run_can_reach(string text, string? message)
    {
        // A null message marks a text that must be accepted with all its lines.
        if (message is null)
        {
            Assert.Equal(text.Count(c => c == '\n'), SessionParser.Parse(text, "reach.session").Lines.Count);
            return;
        }

        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse(text, "reach.session"));
        var only = Assert.Single(error.Errors);
        // Each text has one command per line and goes too far only on its last, so the number of
        // newlines is also the number of the line at fault.
        Assert.Equal(text.Count(c => c == '\n'), only.LineNumber);
        Assert.Contains(message, only.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Lines_end_in_lf_crlf_or_cr_alike(string end)
    {
        // The five joined lines include a comment and an empty one, which yield no command but
        // still count. Were the two characters of a CRLF taken as two line ends, the numbers below
        // would come out as 3, 7 and 9 instead of 2, 4 and 5.
        string text = string.Join(end, "# a comment first", "1 connect", "", "+5 expect scene \"Start Scene\"", "@1s battery 20") + end;

        var session = SessionParser.Parse(text, "ends.session");

        Assert.Equal([2, 4, 5], session.Lines.Select(l => l.LineNumber));
        Assert.Equal(["1 connect", "+5 expect scene \"Start Scene\"", "@1s battery 20"], session.Lines.Select(l => $"{l.Stamp} {l.Command}"));
    }

    /// <summary>
    /// A comment and four commands up to frame 3, without the closing line, so each case can add
    /// its own ending.
    /// </summary>
    private const string Recorded = "# Recorded\n1 time 0\n2 time 5.6\n2 tap @Touchpad 0.5 0.5\n3 time 5.6167384\n";

    /// <summary>
    /// Text, number of lines kept, and the note on the cut, or null when there is none. Recorded
    /// gives 4 lines and its closing line makes 5. A half line is dropped, so "4 time 5.6" leaves 4
    /// even though it would parse on its own, whereas "3 end" is complete without its newline and
    /// is kept.
    /// </summary>
    public static TheoryData<string, int, string?> Endings => new()
    {
        // Closed by the app: whole.
        { Recorded + "3 end\n", 5, null },
        // Killed between two frames: every line whole, but no closing line.
        { Recorded, 4, "cut.session: the recording was cut off after frame 3: it has no closing line (\"3 end\"); it plays up to there." },
        // Killed in the middle of a line: the cut line is named, not taken for a frame's time out of order.
        { Recorded + "4 time 5.6", 4, "cut.session:6: the recording was cut off in the middle of this line, after frame 3; it plays up to there." },
        { Recorded + "4 tap @Touch", 4, "cut.session:6: the recording was cut off in the middle of this line, after frame 3; it plays up to there." },
        { Recorded + "3 end", 5, null },
        // A hand-written script need not end its last line, and has no closing line to miss.
        { "1 connect\n+5 expect scene \"Start Scene\"", 2, null },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_recording_without_its_closing_line_says_where_it_was_cut_off(string text, int lines, string? cut)
    {
        var session = SessionParser.Parse(text, "cut.session");

        Assert.Equal(lines, session.Lines.Count);
        // A cut recording is not an error: Parse returns the lines that are whole, and CutOff only
        // supplies the note.
        Assert.Equal(cut, session.CutOff());
    }

    [Fact]
    public void Nothing_may_follow_a_closing_line()
    {
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse("1 time 0\n1 end\n\n# a comment\n2 time 1\n", "after.session"));

        Assert.Equal("after.session:5: the recording closed at line 2: nothing follows its closing line", Assert.Single(error.Errors).ToString());
    }

    /// <summary>
    /// On Linux /dev/zero exists and can be opened but never ends, so it must be refused by its
    /// kind before it is read.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent/halvo.session", "/nonexistent/halvo.session: the file does not exist")]
    [InlineData("/dev/zero", "/dev/zero: it is not a regular file (a device, a pipe or a socket)")]
    public void A_session_path_that_is_not_a_readable_file_says_why(string path, string message)
    {
        var error = Assert.Throws<SessionFormatException>(() => SessionFiles.Read(path));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_malformed_line_is_named_with_its_file_and_number_and_what_was_expected(string line, string message)
    {
        // The comment and the empty line put the bad line at number 3, which shows that lines
        // without a command are counted.
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse("# a comment\n\n" + line + "\n", "bad.session"));

        var only = Assert.Single(error.Errors);
        Assert.Equal("bad.session", only.FileName);
        Assert.Equal(3, only.LineNumber);
        // Contains is used because some rows give only part of the message.
        Assert.Contains(message, only.Message, StringComparison.Ordinal);
        // The exception's own text must carry file and line as well, not just the entries in
        // Errors.
        Assert.StartsWith("bad.session:3: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_malformed_line_is_reported_at_once_and_good_lines_between_them_do_not_hide_them()
    {
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse(
            "1 connect\n2 battery lots\n3 disconnect\n@1s tap\n", "two.session"));

        Assert.Equal([2, 4], error.Errors.Select(e => e.LineNumber));
    }

    [Fact]
    public void A_stamp_earlier_than_the_line_before_is_refused_but_relative_stamps_and_the_other_kind_are_not_compared()
    {
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse(
            "120 connect\n@5s disconnect\n+3 connect\n60 disconnect\n", "order.session"));

        var only = Assert.Single(error.Errors);
        Assert.Equal(4, only.LineNumber);
        Assert.Equal("the time stamp 60 comes before the 120 of an earlier line; lines run in the order of the file", only.Message);
    }

    [Fact]
    public void A_recorded_frame_time_earlier_than_the_one_before_is_refused()
    {
        // The frame numbers rise as they should, so only the times are out of order: 0.25 after
        // 0.5.
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse("1 time 0\n2 time 0.5\n3 time 0.25\n", "times.session"));

        Assert.Equal("times.session:3: the frame's time 0.25 s comes before the 0.5 s of an earlier frame", Assert.Single(error.Errors).ToString());
    }

    [Fact]
    public void Lines_read_into_their_commands_with_stamps_element_names_in_quotes_and_comments()
    {
        var session = SessionParser.Parse(
            """
            # the start-up, then a tap
            @10.5s expect scene "Main Scene" within 2s   # by then
            +30 tap @"Quit Button"
            +0.25s down 540 960
            700 drag @Touchpad 0.2 0.5 0.8 0.5 over 12 frames
            701 gesture swipe next 0 0 120
            702 fault getGlassStatus javaexception
            703 key shift down
            704 head pitch -10 yaw 30
            """,
            "good.session");

        // Defaults and short forms are filled in while reading: the tap lands in the element's
        // centre at 0.5, 0.5, "swipe next" becomes the codes 1 and 5, and the head line gives yaw
        // 30 and pitch -10 whatever their order, with null for the position left out. The glasses
        // lines are compared only by their gesture or fault, the others as whole records with
        // stamp and line number.
        Assert.Collection(
            session.Lines,
            l => Assert.Equal(new ExpectLine(new Condition(ConditionKind.Scene, "Main Scene"), 2.0) { Stamp = Stamp.AtSeconds(10.5), LineNumber = 2 }, l),
            l => Assert.Equal(new TapLine(PointerTarget.OnElement("Quit Button", 0.5f, 0.5f)) { Stamp = new Stamp(StampKind.FramesLater, 30), LineNumber = 3 }, l),
            l => Assert.Equal(new PointerLine(PointerInputKind.Down, PointerTarget.AtPixels(540, 960)) { Stamp = new Stamp(StampKind.SecondsLater, 0.25), LineNumber = 4 }, l),
            l => Assert.Equal(new DragLine(PointerTarget.OnElement("Touchpad", 0.2f, 0.5f), new Vector2(0.8f, 0.5f), 12) { Stamp = Stamp.AtFrame(700), LineNumber = 5 }, l),
            l => Assert.Equal(new GestureCodes(1, 5, 0, 0, 120), Assert.IsType<GlassesLine>(l).Gesture),
            l => Assert.Equal(GlassesFault.JavaException, Assert.IsType<GlassesLine>(l).Fault),
            l => Assert.Equal(new KeyLine("LeftShift", KeyAction.Down) { Stamp = Stamp.AtFrame(703), LineNumber = 8 }, l),
            l => Assert.Equal(new HeadLine(30f, -10f, null) { Stamp = Stamp.AtFrame(704), LineNumber = 9 }, l));
    }

    /// <summary>
    /// Lines exactly as SessionWriter spells them, so each must come back character for character:
    /// points are written out even at the centre, one frame is singular, gestures are numbers, and
    /// a set argument is quoted only when it needs to be. The time 0.15000000000000002 checks that
    /// no digit of a double is lost, and "within 0%" that a zero share is not dropped like the
    /// default. The list is also joined into one session, so stamps may not run backwards and the
    /// end line has to stay last.
    /// </summary>
    private static readonly string[] EveryLine =
    [
        "1 down @Touchpad 0.5 0.25",
        "1 move @\"Quit Button\" 1.5 -0.25",
        "2 up 540.5 100",
        "3 tap @Title 0.5 0.5",
        "4 drag 10 20 300 20 over 1 frame",
        "5 drag @Touchpad 0.1 0.2 0.9 0.8 over 30 frames",
        "6 key W",
        "6 key LeftShift down",
        "6 key Escape up",
        "7 head yaw 30 pitch -10 position 0.5 1.6 -2",
        "7 head position 0 0 1",
        "7 head look 12.5 -3",
        "7 head move 0 0 1",
        "7 head move -1 0 0 fast",
        "7 head reset",
        "8 gyro 0.1 -0.5 0",
        "8 scroll -3",
        "8 scroll 2",
        "9 focus off",
        "9 network online",
        "9 network slow",
        "9 network offline",
        "9 network fails",
        "9 pause on",
        "10 time 0.15000000000000002",
        "11 connect",
        "11 disconnect",
        "11 service running",
        "11 service stopped",
        "11 bluetooth unknown",
        "11 wifi disconnected",
        "11 mr available",
        "11 mr unavailable",
        "11 mr on",
        "11 mr off",
        "11 battery 15",
        "11 charging on",
        "11 display off",
        "11 poweroff",
        "11 gesture 1 8 3 -4 -80",
        "11 fault onBatteryLevelChanged LateAnswer",
        "11 clear faults",
        "@1.5s expect log \"say \\\"hi\\\" \\\\ bye\" within 0.5s",
        "+2 expect no log \"[Error]\"",
        "+0.5s expect scene \"Main Scene\"",
        "12 expect text @\"Service State\" \"Service: Connected\"",
        "12 expect state buttons 2",
        "13 wait until log \"OpenXR session started\"",
        "13 wait until scene \"Main Scene\" timeout 3s",
        "14 screenshot \"/tmp/a b.png\"",
        "14 expect picture \"views/a b.png\"",
        "14 expect picture \"a.png\" within 2.5%",
        "14 expect picture \"a.png\" within 0%",
        "14 set \"Floating Panel/FloatingPanel._targetDistance=3\"",
        "14 set Ray/XRCameraPoseFollower.PositionOffset=0,-0.25,0",
        "14 set \"Cube Select Handler/CubeSelectHandler.url=http://127.0.0.1:8000/#top\"",
        "14 set \"Cube Select Handler/CubeSelectHandler.url=\"",
        "14 end",
    ];

    /// <summary>
    /// Makes a case of each line, so a failure names the command that does not survive.
    /// </summary>
    public static TheoryData<string> EveryCommand => new(EveryLine);

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void Every_command_reads_back_as_written(string line)
    {
        var read = Assert.Single(SessionParser.Parse(line, "one.session").Lines);

        // The writer ends its lines with a newline, which the line in the table lacks.
        Assert.Equal(line, SessionWriter.Write([read]).TrimEnd('\n'));
    }

    [Fact]
    public void A_written_session_reads_back_to_the_same_lines()
    {
        // All lines are read as one session here, which also puts them through the checks between
        // lines: the order of stamps and the rule that nothing follows the end.
        var first = SessionParser.Parse(string.Join('\n', EveryLine), "all.session");

        // The header itself holds a line break, and its second half must become a comment too, or
        // it would be read back as a malformed command.
        var again = SessionParser.Parse(SessionWriter.Write(first.Lines, "recorded\nin the window"), "again.session");

        // The header adds two comment lines, so only the line numbers move.
        Assert.Equal(first.Lines, again.Lines.Select(l => l with { LineNumber = l.LineNumber - 2 }));
    }

    /// <summary>
    /// With a catalog the parser checks more than the form of a setting. The first row has a
    /// mistyped object name, which is answered with the nearest known one; the second has a known
    /// field but a value of 2, outside its range of 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("3 set \"Floating Panle/FloatingPanel._targetDistance=3\"", "No scene has an object \"Floating Panle\" with settings. Did you mean \"Floating Panel\"?")]
    [InlineData("3 set \"Floating Panel/FloatingPanel._movementSmoothness=2\"", "Floating Panel/FloatingPanel._movementSmoothness takes a number from 0 to 1, not \"2\".")]
    public void A_set_line_read_with_the_apps_scenes_is_checked_against_them(string line, string message)
    {
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse("1 connect\n" + line, "set.session", () => AppHost.SettingsCatalog));

        Assert.Equal($"set.session:2: {message}", Assert.Single(error.Errors).ToString());
    }

    [Fact]
    public void A_good_set_line_read_with_the_apps_scenes_carries_its_checked_value()
    {
        // Read this way, the line carries a Setting with its value already converted to the
        // field's type.
        var line = Assert.IsType<SetLine>(Assert.Single(
            SessionParser.Parse("3 set \"Floating Panel/FloatingPanel._targetDistance=3.50\"", "set.session", () => AppHost.SettingsCatalog).Lines));

        // The number is parsed to 3.5 while the command keeps the text 3.50 as it was typed, so
        // writing the session again does not alter the line.
        Assert.Equal(3.5f, line.Setting!.Value);
        Assert.Equal("set \"Floating Panel/FloatingPanel._targetDistance=3.50\"", line.Command);
    }
}
