/*
 * Turns the text of a session file, or one command sent by a connection, into typed SessionLine
 * records. ReadFile loads the text and Parse takes it row by row: ReadStamp, then CheckOrder and
 * CheckReach, then ReadCommand, which picks a reader by the first word and leaves the rest to
 * ReadGlasses. They all draw on one SessionLineReader per row, so the order of the reads is the
 * grammar. A bad row throws a FormatException that Parse collects, and a Session is returned only
 * if none was collected. What carries over between rows lives in Parse's locals.
 */
using System.Globalization;
using System.Numerics;
using HalvoCompanion.App.Service;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Reads the session format: one line each, a time stamp and then a command; <c>#</c> starts a comment.
/// Every malformed line is reported, with its file, number and what was expected, before anything runs.
/// Lines end in LF, CRLF or CR alike. Frames, times and waits are bounded by what a run can reach, so a
/// typo of many digits is an error, not a run of days.
/// </summary>
internal static class SessionParser
{
    /// <summary>The largest session file read: an hour's busy recording takes a tenth of it.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The last frame a session names: a day of frames at 115 a second.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>The latest time a session names, in seconds: a day.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>The longest an expectation or a wait may wait, in seconds: an hour.</summary>
    public const double MaxWait = 3_600;

    /// <summary>
    /// Names what was expected in both failures of ReadStamp: no word at all, and a word of no
    /// known form.
    /// </summary>
    private const string StampWords = "a time stamp: a frame number from 1 (120), seconds (@2.5s), or a time after the line before (+30, +0.5s)";

    private static readonly (string, bool)[] OnOff = [("on", true), ("off", false)];
    /// <summary>
    /// Built from the enum, as are the two tables below, so a new member is accepted in sessions
    /// and listed in error messages without a change here.
    /// </summary>
    private static readonly (string, LinkStatus)[] Links = [.. Enum.GetValues<LinkStatus>().Select(s => (SessionText.Word(s), s))];
    private static readonly (string, GlassesFault)[] Faults = [.. Enum.GetValues<GlassesFault>().Select(f => (f.ToString(), f))];
    private static readonly (string, WebNetwork)[] Networks = [.. Enum.GetValues<WebNetwork>().Select(n => (WebNetworkConditions.Name(n), n))];
    /// <summary>
    /// Compares with case, unlike the command words: a method must be written exactly as the
    /// library spells it.
    /// </summary>
    private static readonly HashSet<string> FaultMethods = [.. LibraryNames.Methods, .. LibraryNames.NotificationMethods];

    /// <param name="settings">The app's scene settings, to check <c>set</c> lines against; null checks only their form.</param>
    public static Session ReadFile(string path, Func<SceneSettingCatalog>? settings = null)
    {
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxFileBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new SessionFormatException([new SessionError(path, 0, error.Message)]);
        }

        return Parse(text, path, settings);
    }

    /// <summary>Parses a whole session; throws <see cref="SessionFormatException"/> listing every malformed line.</summary>
    public static Session Parse(string text, string fileName, Func<SceneSettingCatalog>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<SessionLine>();
        var errors = new List<SessionError>();
        // CRLF has to come before CR: the first separator that matches wins, and with CR first
        // each CRLF would yield an extra empty row and push up the numbers of the lines after it.
        // Empty rows are kept for the same reason, since a row's index gives its line number.
        string[] rows = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        // The app ends every line it records; a last line without its end is where the recording was cut.
        bool lastUnended = !text.EndsWith('\n') && !text.EndsWith('\r');
        // Stays null unless the last row of a recording was cut off; the session then carries that
        // row's number instead of its line.
        int? cutLine = null;
        int? endedAt = null;
        // The latest absolute stamp so far, one mark for frames and one for seconds, as the two
        // units are not compared with each other.
        double lastFrame = 0;
        double lastSeconds = 0;
        double lastTime = 0;
        double reachFrame = 0;
        double reachSeconds = 0;
        bool recorded = false;
        for (int i = 0; i < rows.Length; i++)
        {
            int number = i + 1;
            // Only after a frame's time: a file that is a single time line is not a recording cut short.
            bool cut = recorded && lastUnended && i == rows.Length - 1;
            try
            {
                var tokens = SessionToken.Split(rows[i]);
                if (tokens.Count == 0)
                {
                    // Rows without tokens are passed over before the check for a closing line, so
                    // the empty row that a final line end leaves may follow it.
                    continue;
                }

                if (endedAt is int end)
                {
                    throw new FormatException($"the recording closed at line {end}: nothing follows its closing line");
                }

                var reader = new SessionLineReader(tokens);
                var stamp = ReadStamp(reader);
                // The stamp is checked before the command is read, so a row wrong in both reports
                // its stamp. A stamp that passes has moved the marks even if the command then
                // fails, and later rows are measured against it.
                CheckOrder(stamp, ref lastFrame, ref lastSeconds);
                CheckReach(stamp, ref reachFrame, ref reachSeconds);
                // The command readers know nothing of stamps or numbers; both are put on a copy of
                // the line here.
                var line = ReadCommand(reader, settings) with { Stamp = stamp, LineNumber = number };
                reader.End();
                if (line is FrameTimeLine { Time: var time })
                {
                    // Equal times pass; only a step back is an error.
                    if (time < lastTime)
                    {
                        throw new FormatException($"the frame's time {SessionText.Number(time)} s comes before the {SessionText.Number(lastTime)} s of an earlier frame");
                    }

                    lastTime = time;
                    recorded = true;
                }

                if (line is EndLine)
                {
                    endedAt = number;
                }

                // A cut row is dropped even when it parses, because its tail may be missing: a
                // time of 12.5 may be the start of 12.53. The closing line is the exception and is
                // kept.
                if (cut && line is not EndLine)
                {
                    cutLine = number;
                    continue;
                }

                lines.Add(line);
            }
            catch (FormatException) when (cut)
            {
                // The filter puts this handler ahead of the general one: whatever is malformed in
                // a cut row, the recording before it still loads.
                cutLine = number;
            }
            catch (FormatException error)
            {
                // Noted, and the loop goes on, so one run reports the errors of all rows. Each row
                // adds at most one, the first it meets.
                errors.Add(new SessionError(fileName, number, error.Message));
            }
        }

        if (errors.Count > 0)
        {
            throw new SessionFormatException(errors);
        }

        return new Session(fileName, lines) { CutLine = cutLine };
    }

    /// <summary>
    /// One command without its time stamp, as a connection sends it; throws <see cref="FormatException"/> with the
    /// message a file's line would get. It is due as soon as the line before has finished.
    /// </summary>
    public static SessionLine ParseCommand(string text, int number, Func<SceneSettingCatalog>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new SessionLineReader(SessionToken.Split(text));
        // The stamp is made here, zero frames after the line before, so the checks of order and
        // reach have nothing to do. Errors go straight to the caller instead of being collected.
        var line = ReadCommand(reader, settings) with { Stamp = new Stamp(StampKind.FramesLater, 0), LineNumber = number };
        reader.End();
        return line;
    }

    private static Stamp ReadStamp(SessionLineReader reader)
    {
        string word = reader.Word(StampWords);
        bool later = word.StartsWith('+');
        string rest = later ? word[1..] : word;
        if (!later && rest.StartsWith('@') && rest.EndsWith('s')
            && TryNumber(rest[1..^1], out double at))
        {
            return new Stamp(StampKind.Seconds, Bounded(at, word));
        }

        if (later && rest.EndsWith('s') && TryNumber(rest[..^1], out double after))
        {
            return new Stamp(StampKind.SecondsLater, Bounded(after, word));
        }

        // Frames count from 1, so 0 or 000 is refused as an absolute stamp, while +0 is a valid
        // distance.
        if (rest.Length > 0 && rest.All(char.IsAsciiDigit) && (later || rest.Any(c => c != '0')))
        {
            // The length test keeps int.Parse from overflowing: eight digits reach at most
            // 99,999,999, which fits an int. Leading zeros are not counted, so 000000000120 is
            // still frame 120.
            if (rest.TrimStart('0').Length > 8 || int.Parse(rest, NumberStyles.None, CultureInfo.InvariantCulture) > MaxFrame)
            {
                throw new FormatException($"the time stamp {word} lies past frame {SessionText.Number(MaxFrame)}, the last a session can reach");
            }

            return new Stamp(later ? StampKind.FramesLater : StampKind.Frame, int.Parse(rest, NumberStyles.None, CultureInfo.InvariantCulture));
        }

        throw new FormatException($"expected {StampWords}, but found '{word}'");
    }

    /// <summary>
    /// The limit itself is allowed. There is no test for negative values because TryNumber accepts
    /// no sign.
    /// </summary>
    private static double Bounded(double seconds, string word) => seconds <= MaxSeconds
        ? seconds
        : throw new FormatException($"the time stamp {word} lies past {SessionText.Number(MaxSeconds)} s (a day), the latest a session can reach");

    /// <summary>
    /// Plain digits with an optional decimal point: signs, exponents and spaces are refused. The
    /// finite test catches a run of digits too long for a double.
    /// </summary>
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Refuses an absolute stamp that lies before an earlier one of the same unit. Equal stamps
    /// pass, so several lines can share a frame.
    /// </summary>
    private static void CheckOrder(Stamp stamp, ref double lastFrame, ref double lastSeconds)
    {
        // A reference to the mark of the stamp's own unit, so that the assignment at the end
        // updates the caller's variable.
        ref double last = ref stamp.Kind == StampKind.Frame ? ref lastFrame : ref lastSeconds;
        // A relative stamp is never negative and so cannot run backwards; it leaves the marks as
        // they are.
        if (stamp.IsRelative)
        {
            return;
        }

        if (stamp.Value < last)
        {
            var before = stamp.Kind == StampKind.Frame ? Stamp.AtFrame((int)last) : Stamp.AtSeconds(last);
            throw new FormatException($"the time stamp {stamp} comes before the {before} of an earlier line; lines run in the order of the file");
        }

        last = stamp.Value;
    }

    // Lines after the line before add up: however many, they stay within what a run can reach.
    private static void CheckReach(Stamp stamp, ref double reachFrame, ref double reachSeconds)
    {
        switch (stamp.Kind)
        {
            case StampKind.Frame:
                // The larger of the two, since relative stamps may already have led further: after
                // 100 and +50 the reach is 150, and a following 120 leaves it there. The limit
                // needs no check here, as ReadStamp has already applied it to a single stamp.
                reachFrame = Math.Max(reachFrame, stamp.Value);
                break;
            case StampKind.FramesLater:
                // Each stamp is within bounds by itself, but the sum may not be: 9,999,990 and
                // then +20 comes to 10,000,010 and is refused. The sum stays over the limit, so
                // further lines relative in frames are reported too.
                reachFrame += stamp.Value;
                if (reachFrame > MaxFrame)
                {
                    throw new FormatException($"the time stamp {stamp} brings the session past frame {SessionText.Number(MaxFrame)}, the last a session can reach");
                }

                break;
            case StampKind.Seconds:
                reachSeconds = Math.Max(reachSeconds, stamp.Value);
                break;
            // Seconds after the line before, the one kind ReadStamp makes that is left; summed and
            // bounded as frames are above.
            default:
                reachSeconds += stamp.Value;
                if (reachSeconds > MaxSeconds)
                {
                    throw new FormatException($"the time stamp {stamp} brings the session past {SessionText.Number(MaxSeconds)} s (a day), the latest a session can reach");
                }

                break;
        }
    }

    /// <summary>
    /// Reads the command word and its arguments but does not look for leftovers; the caller must
    /// call End afterwards.
    /// </summary>
    private static SessionLine ReadCommand(SessionLineReader reader, Func<SceneSettingCatalog>? settings)
    {
        string command = reader.Word("a command (down, move, up, tap, drag, key, head, gyro, a glasses action, network, set, switch, expect, wait, screenshot, …)");
        switch (command.ToLowerInvariant())
        {
            case "down": return new PointerLine(PointerInputKind.Down, ReadTarget(reader));
            case "move": return new PointerLine(PointerInputKind.Move, ReadTarget(reader));
            case "up": return new PointerLine(PointerInputKind.Up, ReadTarget(reader));
            case "tap": return new TapLine(ReadTarget(reader, centreByDefault: true));
            case "drag": return ReadDrag(reader);
            case "key": return ReadKey(reader);
            case "head": return ReadHead(reader);
            // Arguments are evaluated from left to right, so the three reads take x, y and z in
            // the order they are written.
            case "gyro": return new GyroLine(new Vector3(reader.Float("the rate about x"), reader.Float("the rate about y"), reader.Float("the rate about z")));
            case "scroll": return new ScrollLine(reader.Int("the wheel's steps (positive down the page)"));
            case "network": return new NetworkLine(reader.Enum("the web panels' network", Networks));
            case "focus": return new AppStateLine(AppStateKind.Focus, reader.Enum("focus", OnOff));
            case "pause": return new AppStateLine(AppStateKind.Pause, reader.Enum("pause", OnOff));
            case "time": return new FrameTimeLine(ReadTime(reader));
            // Compared with the lower-cased command, so this constant has to be lower case to
            // match.
            case EndLine.Word: return new EndLine();
            case "screenshot": return new ScreenshotLine(reader.Text("a file name"));
            case "set": return ReadSet(reader, settings);
            case "switch": return new SwitchLine(reader.Text("OBJECT or OBJECT/COMPONENT, in double quotes when it holds a space"), reader.Enum("the switch", OnOff));
            case "expect": return ReadExpect(reader);
            case "wait": return ReadWait(reader);
            // Handed on as typed, so that an unknown command is quoted in its own spelling;
            // ReadGlasses lowers the case again itself.
            default: return ReadGlasses(command, reader);
        }
    }

    private static SetLine ReadSet(SessionLineReader reader, Func<SceneSettingCatalog>? settings)
    {
        string assignment = reader.Text("OBJECT/COMPONENT.FIELD=VALUE, in double quotes when it holds a space");
        try
        {
            // Called only for its exception: it checks the form of the assignment even when there
            // are no settings to resolve it against.
            SettingName.ParseAssignment(assignment);
        }
        catch (FormatException error) when (!reader.AtEnd)
        {
            // Leftover tokens suggest that a space without quotes split the assignment, so the
            // message gains a hint. With nothing left over, the first message goes out unchanged.
            throw new FormatException(error.Message + " A setting with a space in it goes in double quotes: set \"OBJECT/COMPONENT.FIELD=VALUE\".");
        }

        // The settings are asked for only when a set line is met, and once for each. Without them
        // Setting stays null.
        return new SetLine(assignment) { Setting = settings?.Invoke().Resolve(assignment) };
    }

    /// <summary>
    /// Reads a point either as an element with a share of its width and height, or as a pair of
    /// screen pixels.
    /// </summary>
    private static PointerTarget ReadTarget(SessionLineReader reader, bool centreByDefault = false)
    {
        if (reader.IsNext(SessionTokenKind.Element))
        {
            string name = reader.Element("an element");
            // A tap may name just its element and lands in the middle. Once anything follows the
            // name, both u and v are required, and the other commands always need them.
            if (centreByDefault && reader.AtEnd)
            {
                return PointerTarget.OnElement(name, 0.5f, 0.5f);
            }

            return PointerTarget.OnElement(name, reader.Float("the point's u across the element (0 left, 1 right)"), reader.Float("the point's v up the element (0 bottom, 1 top)"));
        }

        // Tested before the reads below so that the message offers both forms of target, not just
        // a missing x.
        if (!reader.IsNumberNext)
        {
            throw reader.Wrong("an element such as @Touchpad (or @\"Quit Button\") or screen pixels x y");
        }

        return PointerTarget.AtPixels(reader.Float("x in screen pixels"), reader.Float("y in screen pixels from the bottom"));
    }

    private static DragLine ReadDrag(SessionLineReader reader)
    {
        var from = ReadTarget(reader);
        var to = new Vector2(reader.Float("the end point's first coordinate"), reader.Float("the end point's second coordinate"));
        reader.Expect("over");
        int frames = reader.Int("the number of frames", 1, 100_000);
        // Either word is accepted after any count, so both "1 frame" and "30 frames" read well.
        if (!reader.Take("frames") && !reader.Take("frame"))
        {
            throw reader.Wrong("'frames'");
        }

        return new DragLine(from, to, frames);
    }

    private static KeyLine ReadKey(SessionLineReader reader)
    {
        string name = reader.Word("a key name (W, Escape, F1, LeftShift, …)");
        string key = KeyName(name) ?? throw new FormatException($"expected a key name (W, Escape, F1, LeftShift, …), but found '{name}'");
        // A name alone is a full press; down or up after it gives one half, so a key can be held
        // across other lines.
        var action = reader.AtEnd ? KeyAction.Press : reader.Enum("down or up", ("down", KeyAction.Down), ("up", KeyAction.Up));
        return new KeyLine(key, action);
    }

    /// <summary>The key's name as the window library spells it, or null when there is no such key.</summary>
    public static string? KeyName(string name)
    {
        // The library's enum spells its digit keys as words, so 1 becomes One.
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return digits[name[0] - '0'];
        }

        if (name.Equals("Shift", StringComparison.OrdinalIgnoreCase))
        {
            return nameof(KeyboardKey.LeftShift);
        }

        // Enum.TryParse also accepts numbers, so without the test of the first character a name
        // such as 65 would pass as the key with that value. The enum's Null member stands for no
        // key and is refused too.
        if (name.Length == 0 || char.IsAsciiDigit(name[0]) || name[0] == '-'
            || !Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) || key == KeyboardKey.Null)
        {
            return null;
        }

        // Returns the enum's own spelling, whatever case was typed: escape gives Escape.
        return key.ToString();
    }

    /// <summary>
    /// Look, move and reset each take the whole line; anything else is read as a pose made of yaw,
    /// pitch and position.
    /// </summary>
    private static SessionLine ReadHead(SessionLineReader reader)
    {
        if (reader.Take("look"))
        {
            return new HeadMotionLine(HeadMotion.Look, new Vector3(reader.Float("the look's pixels right"), reader.Float("the look's pixels down"), 0f));
        }

        if (reader.Take("move"))
        {
            var direction = new Vector3(reader.Float("the direction's x (right)"), reader.Float("the direction's y (up)"), reader.Float("the direction's z (forward)"));
            return new HeadMotionLine(HeadMotion.Move, direction, reader.Take("fast"));
        }

        if (reader.Take("reset"))
        {
            return new HeadMotionLine(HeadMotion.Reset);
        }

        // Null means the line did not name the part, which is different from naming it with 0.
        float? yaw = null;
        float? pitch = null;
        Vector3? position = null;
        // The body runs before the end is tested, so a bare head fails with the list of choices
        // instead of giving an empty pose.
        do
        {
            // A part is taken only while it is unset, in any order. In yaw 10 yaw 20 the second
            // yaw matches no branch and is refused.
            if (yaw is null && reader.Take("yaw"))
            {
                yaw = reader.Float("the yaw in degrees");
            }
            else if (pitch is null && reader.Take("pitch"))
            {
                pitch = reader.Float("the pitch in degrees");
            }
            else if (position is null && reader.Take("position"))
            {
                position = new Vector3(reader.Float("x in metres"), reader.Float("y in metres"), reader.Float("z in metres"));
            }
            else
            {
                throw reader.Wrong(yaw is null && pitch is null && position is null
                    ? "yaw D, pitch D, position X Y Z, look DX DY, move X Y Z or reset"
                    : "the end of the line, or another of yaw, pitch, position once each");
            }
        }
        while (!reader.AtEnd);

        return new HeadLine(yaw, pitch, position);
    }

    /// <summary>
    /// Checks a single time against 0 and the limit, both allowed; Parse compares it with the
    /// frames before.
    /// </summary>
    private static double ReadTime(SessionLineReader reader)
    {
        double time = reader.Double("the frame's time in seconds");
        if (time > MaxSeconds)
        {
            throw new FormatException($"a frame's time must be at most {SessionText.Number(MaxSeconds)} s (a day), not {SessionText.Number(time)}");
        }

        return time >= 0 ? time : throw new FormatException($"a frame's time cannot be negative, not {time}");
    }

    /// <summary>
    /// Shared by expect and wait. It stops after the condition and leaves a following within or
    /// timeout to the caller.
    /// </summary>
    private static Condition ReadCondition(SessionLineReader reader)
    {
        string what = reader.Word("what to look for: log, no log, scene, text, state or picture");
        switch (what.ToLowerInvariant())
        {
            case "log": return new Condition(ConditionKind.Log, reader.Quoted("the log text"));
            case "no":
                reader.Expect("log");
                return new Condition(ConditionKind.NoLog, reader.Quoted("the log text"));
            case "scene": return new Condition(ConditionKind.Scene, reader.Text("the scene's name"));
            case "text":
                // Taken into a local first, because the line names the element before the text
                // while the constructor wants them the other way round. The state case does the
                // same with its field.
                string element = reader.Element("the label's element, such as @Title");
                return new Condition(ConditionKind.Text, reader.Quoted("the text"), element);
            case "state":
                string field = reader.Word("a field of the controller's state, such as buttons");
                return new Condition(ConditionKind.State, reader.Text("the field's value"), field);
            default:
                // Picture gets here only from a wait line, as ReadExpect takes that word before it
                // asks for a condition.
                throw new FormatException(what.Equals("picture", StringComparison.OrdinalIgnoreCase)
                    ? "'wait until picture' is not a thing: a picture is compared at its line's frame with 'expect picture FILE'"
                    : $"expected what to look for: log, no log, scene, text, state or picture, but found '{what}'");
        }
    }

    private static SessionLine ReadExpect(SessionLineReader reader)
    {
        if (reader.Take("picture"))
        {
            string file = reader.Text("the stored picture, a PNG file");
            double percent = reader.Take("within") ? reader.Percent("the share of pixels that may differ") : PictureLine.DefaultPercent;
            return new PictureLine(file, percent);
        }

        var condition = ReadCondition(reader);
        // Null records that no time was given, which stays distinct from an explicit 0s.
        double? within = reader.Take("within") ? reader.Seconds("the time to wait", MaxWait) : null;
        return new ExpectLine(condition, within);
    }

    private static WaitLine ReadWait(SessionLineReader reader)
    {
        reader.Expect("until");
        var condition = ReadCondition(reader);
        // Tested once the condition has been read, so a malformed one gets its own message first.
        if (condition.Kind == ConditionKind.NoLog)
        {
            throw new FormatException("'wait until no log' never ends early; use 'expect no log … within Ns'");
        }

        double timeout = reader.Take("timeout") ? reader.Seconds("the timeout", MaxWait) : WaitLine.DefaultTimeout;
        return new WaitLine(condition, timeout);
    }

    /// <summary>
    /// The last stop for a command word, so its default case also answers for words that no reader
    /// knows.
    /// </summary>
    private static GlassesLine ReadGlasses(string command, SessionLineReader reader)
    {
        switch (command.ToLowerInvariant())
        {
            case "connect": return new GlassesLine(GlassesCommand.Connect);
            case "disconnect": return new GlassesLine(GlassesCommand.Disconnect);
            case "poweroff": return new GlassesLine(GlassesCommand.PowerOff);
            case "service": return new GlassesLine(GlassesCommand.Service) { On = reader.Enum("the service's state", ("running", true), ("stopped", false)) };
            case "bluetooth": return new GlassesLine(GlassesCommand.Bluetooth) { Link = reader.Enum("the Bluetooth link's state", Links) };
            case "wifi": return new GlassesLine(GlassesCommand.Wifi) { Link = reader.Enum("the Wi-Fi link's state", Links) };
            case "mr":
                // One word settles both the command and its state: available gives MrAvailable
                // with true, off gives MrMode with false.
                var (what, on) = reader.Enum(
                    "MR's state",
                    ("available", (GlassesCommand.MrAvailable, true)),
                    ("unavailable", (GlassesCommand.MrAvailable, false)),
                    ("on", (GlassesCommand.MrMode, true)),
                    ("off", (GlassesCommand.MrMode, false)));
                return new GlassesLine(what) { On = on };
            case "battery": return new GlassesLine(GlassesCommand.Battery) { Level = reader.Int("the battery level in percent", 0, 100) };
            case "charging": return new GlassesLine(GlassesCommand.Charging) { On = reader.Enum("charging", OnOff) };
            case "display": return new GlassesLine(GlassesCommand.Display) { On = reader.Enum("the display", OnOff) };
            case "gesture":
                // Five values in a fixed order. The two codes may be numbers or names; x, y and
                // the movement are whole numbers and may be negative.
                var codes = new GestureCodes(
                    Code<TouchType>(reader, "the touch type"),
                    Code<TouchOperation>(reader, "the touch operation"),
                    reader.Int("x"),
                    reader.Int("y"),
                    reader.Int("the movement"));
                return new GlassesLine(GlassesCommand.Gesture) { Gesture = codes };
            case "fault":
                string method = reader.Word("a library method or notification, such as getGlassStatus");
                // Checked before the kind of fault is read, so a misspelt method is what gets
                // reported.
                if (!FaultMethods.Contains(method))
                {
                    throw new FormatException($"expected a library method or notification, such as getGlassStatus, but found '{method}'");
                }

                return new GlassesLine(GlassesCommand.Fault) { Method = method, Fault = reader.Enum("the kind of fault", Faults) };
            case "clear":
                reader.Expect("faults");
                return new GlassesLine(GlassesCommand.ClearFaults);
            default:
                // This list is kept by hand, as is the shorter one in ReadCommand: a new command
                // has to be added to the text as well as to its switch.
                throw new FormatException(
                    $"expected a command (down, move, up, tap, drag, key, head, gyro, scroll, focus, pause, set, switch, network, connect, disconnect, service, bluetooth, wifi, mr, battery, charging, display, poweroff, gesture, fault, clear faults, expect, wait, screenshot), but found '{command}'");
        }
    }

    /// <summary>A code of the library's, as its number or by the name the app gives it.</summary>
    private static int Code<T>(SessionLineReader reader, string what) where T : struct, Enum
    {
        // Any whole number from 0 up is accepted, even one the enum has no name for. A fraction
        // such as 1.5 also takes this branch and is refused by Int.
        if (reader.IsNumberNext)
        {
            return reader.Int(what, 0);
        }

        // Pairs each member's session word with its numeric value, so a name and its number give
        // the same code.
        var names = Enum.GetValues<T>().Select(v => (SessionText.Word(v), Convert.ToInt32(v, CultureInfo.InvariantCulture))).ToArray();
        return reader.Enum(what + ", a number or a name", names);
    }
}
