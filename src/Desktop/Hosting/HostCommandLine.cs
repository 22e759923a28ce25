/*
 * Turns the command line into a HostOptions record and builds the help text. Each entry of the
 * table pairs a parser, which makes a typed value from the user's text, with a setter that returns
 * a changed copy of the record, so options left out keep the record's defaults. A parser reports
 * bad input by throwing FormatException, the one exception type that HostOption turns into a parse
 * error. Each value is checked here on its own; HostOptions.Parse calls this code first and then
 * checks which options may go together.
 */
using System.Globalization;
using HalvoCompanion.Desktop.Scripts;
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The host's options: each one's name, help and how it sets <see cref="HostOptions"/>, in one table, so a new
/// option is one more entry in <see cref="Table"/>. Parsing and the help text both come from that table.
/// A value's parser throws <see cref="FormatException"/> with the message the user sees.
/// </summary>
internal static class HostCommandLine
{
    /// <summary>
    /// Goes to the option table as the program's description, so it reaches the user through
    /// Options.Help() and HelpText does not write it itself.
    /// </summary>
    private const string Summary = """
        HalvoCompanion — the phone-tethered glasses app, running on the desktop with virtual glasses.
        An option's value follows it after a space or an '=': --frames 600 or --frames=600.
        """;

    /// <summary>
    /// Hand-written text that is not derived from the table, so a session command that is added,
    /// renamed or given another form has to be changed here as well. The literal ends without a
    /// line break, which is why HelpText writes two after it: one ends the last line, the other
    /// leaves a blank one.
    /// </summary>
    private const string SessionHelp = """
        Sessions are text, one line each: a time stamp (frame 120, @2.5s, or +30 / +0.5s after the line before) and a
        command: down|move|up @Element U V (or X Y pixels), tap @Element, drag @Element U1 V1 U2 V2 over N frames,
        key K [down|up], head yaw D pitch D position X Y Z, head look DX DY, head move X Y Z [fast], head reset,
        gyro X Y Z, scroll N (wheel steps on the glasses' view, positive down the page), focus|pause on|off,
        network online|slow|offline|fails (the web panels'), the glasses' connect,
        disconnect, service running|stopped, bluetooth|wifi STATE, mr available|unavailable|on|off, battery N,
        charging|display on|off, poweroff, gesture TYPE OP X Y MOVE, fault METHOD KIND, clear faults,
        set "OBJECT/COMPONENT.FIELD=VALUE" (now, and for every later build; opening lines at frame 1 hold from the first),
        switch "OBJECT[/COMPONENT]" on|off (now, the live objects of that name); and
        expect log|no log "TEXT" [within 2s], expect scene "NAME", expect text @Element "TEXT", expect state FIELD V,
        wait until log "TEXT" [timeout 5s], screenshot FILE, expect picture FILE [within P%] (window only: the glasses' view
        against a stored PNG beside the script, at most P % of pixels differing, 1 % by default). README.md has an example.
        """;

    /// <summary>More workers than this would each get too little of any machine to be of use.</summary>
    private const int MaxJobs = 256;
    /// <summary>
    /// One day: 24 × 60 × 60 = 86,400 seconds. The limit is inclusive, and the message in
    /// ParseTimeout calls it a day in words, so change both together.
    /// </summary>
    private const int MaxTimeoutSeconds = 86_400;

    /// <summary>
    /// Describes the line protocol of --control by hand, including its size limit and its replies,
    /// so a change to the protocol needs a change here. It is the last section of the help and ends
    /// without a line break.
    /// </summary>
    private const string ControlHelp = """
        --control takes commands while the app runs, one a line, and answers each with one line of JSON:
        {"ok":true,...} or {"ok":false,"error":"..."}. Commands: a session's lines without their time stamp (tap @Touchpad,
        battery 20, set "OBJECT/COMPONENT.FIELD=VALUE", expect scene "Main Scene", wait until log "TEXT" timeout 5s,
        screenshot FILE, ...); get scene, get state [FIELD], get text @Element, get log [FROM], get objects, get record,
        get setting OBJECT/COMPONENT.FIELD, get frame; step [N]; quit (the run ends; its exit code is 1 when an
        expectation failed). With --stepped frames run only on step N and while an expect ... within or a wait until
        needs them. A line is at most 65536 bytes (64 KiB); a longer one is refused. With --control stdio the log goes
        to standard error. README.md has a transcript.
        """;

    /// <summary>
    /// The empty line before the closing quotes is part of the text: it makes the literal end with
    /// a line break, unlike the other help sections. HelpText therefore needs only one WriteLine
    /// after it to leave a blank line.
    /// </summary>
    private const string SettingsHelp = """
        Scene settings are the fields a scene gives its components, named OBJECT/COMPONENT.FIELD: the scene object's
        name, the component's type, the field. --list-settings prints them all with their types and values;
        --set "Cube Select Handler/CubeSelectHandler.url=http://127.0.0.1:8000/" gives one a value of yours.

        """;

    /// <summary>
    /// Keys are not options and have no entry in the table, so this list is kept in step with the
    /// window's key handling by hand.
    /// </summary>
    private const string KeysHelp = """
        Keys in the window (F1 shows every key and mouse control): F1 help, F10 the inspector, Ctrl+R load the scene
        again, F11 view only, F12 screenshot, Escape quit, F6 pause or resume the app's frames, F7 one frame while paused, F8 the app's pause hook, F9 its focus
        hook, F2-F5 the see-through preview; on the glasses' view right-drag turns the head, W A S D Q E move
        it, R resets it, C shows or hides the controller's state.
        """;

    /// <summary>Every option of the host. Keep the order the help should show.</summary>
    private static readonly HostOption[] Table =
    [
        HostOption.Flag("--headless", "run without a window at a fixed step of 1/60 s, log to standard output", o => o with { Headless = true }),
        HostOption.Value("--frames", "N", "quit after N frames (headless runs need it)", ParseFrames, (o, n) => o with { Frames = n }),
        HostOption.Value("--scene", "NAME", "start in the scene NAME instead of the first scene of the list", s => s, (o, s) => o with { Scene = s }),
        HostOption.Value("--screenshot", "FILE", "save a PNG of the last frame to FILE (window only)", FileName("--screenshot"), (o, s) => o with { ScreenshotPath = s }),
        HostOption.Value("--log", "FILE", "also write the log to FILE, each line with its app time", FileName("--log"), (o, s) => o with { LogPath = s }),
        HostOption.Value("--window", "WxH", "window size in pixels, for example 1600x900 (at least 1280x720; cut to the screen)", ParseWindow,
            (o, size) => o with { WindowWidth = size.Width, WindowHeight = size.Height, WindowSizeGiven = true }),
        HostOption.Flag("--view-only", "give the glasses' view the whole window, the phone, strip and log hidden (F11 toggles)", o => o with { ViewOnly = true }),
        HostOption.Value("--view", "VIEW", "how the window shows the glasses: display (default), see-through (added to a room, as the glasses show it) or backdrop-only",
            SeeThroughSettings.ParseView, (o, v) => o with { SeeThrough = o.SeeThrough with { View = v } }),
        HostOption.Value("--backdrop", "ROOM", "the room behind the glasses: office (default), living-room, outdoor, or a PNG or JPEG file fixed to the view",
            SeeThroughSettings.ParseBackdrop, (o, b) => o with { SeeThrough = o.SeeThrough with { Backdrop = b } }),
        HostOption.Value("--ambient", "A", "brightness of the room from 0 to 2 (default 1)",
            SeeThroughSettings.ParseAmbient, (o, a) => o with { SeeThrough = o.SeeThrough with { Ambient = a } }),
        HostOption.Values("--set", "OBJECT/COMPONENT.FIELD=VALUE",
            "give a scene setting a value of your own: every scene with the object takes it as its own when it is built",
            ParseSetting, (o, s) => o with { Settings = [.. o.Settings, .. s] }),
        HostOption.Optional("--list-settings", "SCENE", "print every scene setting with its type and value, and quit; with SCENE (optional) that scene's alone",
            ParseSceneName, (o, scene) => o with { ListSettings = true, ListSettingsScene = scene }),
        HostOption.Values("--map-url", "FROM=TO", "the web panels load TO, and what lies under it, wherever the app asks for FROM (logged once)",
            AddressMap.Parse, (o, maps) => o with { AddressMaps = [.. o.AddressMaps, .. maps] }),
        HostOption.Value("--network", "MODE", $"the web panels' network from the start: online (default), {WebNetworkConditions.Describe(WebNetwork.Slow)}, offline, or {WebNetworkConditions.Describe(WebNetwork.Fails)}; the strip and a session's network line change it",
            ParseNetwork, (o, n) => o with { Network = n }),
        HostOption.Value("--browser", "FILE", "the Chromium executable for the web panels (default: chromium-headless-shell or chromium on PATH); a headless run with it keeps its fixed-step frames to real time, as pages load in real time",
            FileName("--browser"), (o, s) => o with { BrowserPath = s }),
        HostOption.Flag("--report-allocations", "at the end, print the bytes the main thread allocated in the second half of the run (needs --frames)",
            o => o with { ReportAllocations = true }),
        HostOption.Flag("--report-frame-times", "at the end, print the mean and 99th-percentile frame time and the frame rate (the second half of a --frames run, else the last 3600 frames)",
            o => o with { ReportFrameTimes = true }),
        HostOption.Value("--frame-cap", "N", "the frame rate cap of a run in real time: the window's, or a headless --control run's without --stepped (default 60; 0 runs uncapped)", ParseFrameCap, (o, n) => o with { FrameCap = n }),
        HostOption.Value("--script", "FILE", "run a session script (or every *.session file of a folder) at a fixed step and check its expectations; with --jobs, --shard or --report, or a folder in the window, each file runs in an app process of its own",
            FileName("--script"), (o, s) => o with { Script = s }),
        HostOption.Value("--jobs", "N", "run a folder's scripts in N worker processes at once, each file in an app of its own (default: half the cores)",
            ParseJobs, (o, n) => o with { Jobs = n }),
        HostOption.Value("--shard", "I/N", "run the I-th of N slices of a folder's scripts (sorted by name, dealt round), so N machines share one folder",
            Shard.Parse, (o, s) => o with { Shard = s }),
        HostOption.Pair("--report", "junit FILE", "write a JUnit XML report of the scripts run, a test case per file", ParseReport, (o, f) => o with { JUnitReport = f }),
        HostOption.Value("--timeout", "SECONDS", "stop a script's worker that has not ended after SECONDS, and what it started, and count it as failed (default "
            + HostOptions.DefaultTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + ")",
            ParseTimeout, (o, t) => o with { Timeout = t }),
        HostOption.Value("--artifacts", "DIR", "for each script that fails: its log, a recording of its run (for --replay) and, in the window, its last picture, in DIR/NAME/",
            s => s, (o, s) => o with { Artifacts = s }),
        HostOption.Flag("--update-pictures", "store the glasses' view anew for every expect picture line instead of comparing it", o => o with { UpdatePictures = true }),
        HostOption.Value("--replay", "FILE", "play a recorded session back at its recorded time steps (window or --headless)", FileName("--replay"), (o, s) => o with { Replay = s }),
        HostOption.Value("--record", "FILE", "in the window: write every input that reached the app to FILE, frame by frame", FileName("--record"), (o, s) => o with { Record = s }),
        HostOption.Value("--control", "stdio|unix:PATH", "take commands on standard input, or on a Unix socket only you can connect to (one client at a time); see below",
            ControlAddress.Parse, (o, a) => o with { Control = a }),
        HostOption.Flag("--stepped", "with --control: the app advances only on the connection's 'step N', at a fixed step of 1/60 s", o => o with { Stepped = true }),
        HostOption.Flag("--version", "print the version and the commit it was built from", o => o with { ShowVersion = true }),
    ];

    /// <summary>
    /// Must stay below Table. Static field initializers run in the order they are written, so if
    /// this one stood above it, the constructor would be handed a null table. The parsers inside
    /// the table run only during Parse, so building this field does not yet touch the settings
    /// catalog.
    /// </summary>
    private static readonly OptionTable Options = new("HalvoCompanion", Summary, Table);

    /// <summary>Reads the options; throws <see cref="FormatException"/> with the first problem in words for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args) => Options.Parse(args);

    /// <summary>The help text: the options as the table describes them, what the exit codes mean, and the session language.</summary>
    public static string HelpText()
    {
        // Built anew on each call. The sections follow in a fixed order: options, scene settings,
        // exit codes, session language, keys, control. The table's descriptions mention things
        // explained further down, such as "see below" for --control, so that section has to come
        // after the options.
        var output = new StringWriter();
        output.Write(Options.Help());
        output.Write(SettingsHelp);
        output.WriteLine();
        output.WriteLine("Exit codes:");
        foreach (var (code, meaning) in ExitCodes.All)
        {
            // The code is left-aligned in three columns so that the meanings line up: 2 is padded
            // with two spaces and 73 with one, and one more space follows either. The invariant
            // culture keeps the output the same on every machine.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {code,-3} {meaning}"));
        }

        output.WriteLine();
        output.Write(SessionHelp);
        // The first call ends the unfinished last line of the section above, the second leaves the
        // blank line between sections. The same pair follows the keys.
        output.WriteLine();
        output.WriteLine();
        output.Write(KeysHelp);
        output.WriteLine();
        output.WriteLine();
        output.Write(ControlHelp);
        return output.ToString();
    }

    /// <summary>
    /// Runs once for each --set, and the results are added to Settings in the order given. The
    /// catalog does the checking, so an unknown object or field is refused while the command line
    /// is read, before a scene is built.
    /// </summary>
    private static SettingOverride ParseSetting(string text)
    {
        try
        {
            return AppHost.SettingsCatalog.Resolve(text);
        }
        catch (FormatException error)
        {
            // The catalog's message does not have to know where the text came from: the option and
            // the user's own text are put in front of it, which tells several --set values apart,
            // and a hint on where to look is added behind.
            throw new FormatException($"--set \"{text}\": {error.Message} --list-settings prints every setting.");
        }
    }

    /// <summary>
    /// Called only when --list-settings has a value; without one, HostOption.Optional passes null
    /// on and every scene is listed. The name must be in the catalog's list. A near match is only
    /// suggested in the message, never taken in its place.
    /// </summary>
    private static string ParseSceneName(string name)
    {
        var scenes = AppHost.SettingsCatalog.Scenes;
        if (scenes.Contains(name))
        {
            return name;
        }

        var near = NearestNames.Of(name, scenes);
        // With no near names the sentence is left out. With two, A and B, it reads: Did you mean
        // "A" or "B"? It starts with a space because it follows straight after the full stop in
        // the message below.
        string guess = near.Count == 0 ? "" : $" Did you mean {string.Join(" or ", near.Select(n => $"\"{n}\""))}?";
        throw new FormatException($"--list-settings: there is no scene \"{name}\".{guess} The scenes: {string.Join(", ", scenes.Select(n => $"\"{n}\""))}.");
    }

    // An empty name would reach the file system as a .NET error about its argument.
    private static Func<string, string> FileName(string option) => name =>
        string.IsNullOrWhiteSpace(name) ? throw new FormatException($"{option} needs a file name, not '{name}'.") : name;

    /// <summary>
    /// The message spells the modes out by hand, so a mode that TryParse learns to accept has to be
    /// added here and in the option's help.
    /// </summary>
    private static WebNetwork ParseNetwork(string mode) =>
        WebNetworkConditions.TryParse(mode, out var network)
            ? network
            : throw new FormatException($"--network needs online, slow, offline or fails, not '{mode}'.");

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+5", "1,000" and " 5" are refused, as is a number
    /// too large for an int, such as 2147483648, for which TryParse returns false. Zero passes
    /// TryParse and is stopped by the test after it.
    /// </summary>
    private static int ParseFrames(string count) =>
        int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0
            ? frames
            : throw new FormatException($"--frames needs a positive whole number, not '{count}'.");

    /// <summary>
    /// Both ends count: 1 and 256 are accepted, 0 and 257 are not. Leaving the option out does not
    /// come through here; Jobs then stays null, which HostOptions reads as half the cores.
    /// </summary>
    private static int ParseJobs(string count) =>
        int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) && jobs is > 0 and <= MaxJobs
            ? jobs
            : throw new FormatException($"--jobs needs a whole number of workers from 1 to {MaxJobs}, not '{count}'.");

    /// <summary>
    /// Whole seconds only: "90" gives a minute and a half, while "1.5", "0" and "86401" are
    /// refused. The upper limit keeps the value far inside what a TimeSpan can hold.
    /// </summary>
    private static TimeSpan ParseTimeout(string seconds) =>
        int.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s is > 0 and <= MaxTimeoutSeconds
            ? TimeSpan.FromSeconds(s)
            : throw new FormatException($"--timeout needs a whole number of seconds from 1 to {MaxTimeoutSeconds} (a day), not '{seconds}'.");

    /// <summary>
    /// The two values arrive in the order typed, kind first. The comparison is exact, so "JUnit" is
    /// refused. Only the file is kept, since there is just one kind; a second kind would need a
    /// place in HostOptions too.
    /// </summary>
    private static string ParseReport(string kind, string file) => kind == "junit"
        ? file
        : throw new FormatException($"--report writes junit (--report junit FILE), not '{kind}'.");

    /// <summary>
    /// No lower bound is tested because NumberStyles.None already refuses a minus sign, so the
    /// result is at least 0, which passes and means no cap. The default of 60 comes from
    /// HostOptions.FrameCap and is repeated by hand in the option's help.
    /// </summary>
    private static int ParseFrameCap(string cap) =>
        int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) && fps <= 1000
            ? fps
            : throw new FormatException($"--frame-cap needs a whole number of frames per second from 0 (no cap) to 1000, not '{cap}'.");

    /// <summary>
    /// Reads "1600x900" as (1600, 900); a capital X works too. Only the lower limit is checked
    /// here, as the size of the screen plays no part in parsing.
    /// </summary>
    private static (int Width, int Height) ParseWindow(string size)
    {
        var parts = size.Split('x', 'X');
        // The order of the tests matters: the count comes first, so that parts[0] and parts[1]
        // exist when they are read, and both numbers are parsed before they are compared. "1600"
        // has one part and "1600x900x2" three; "x900" has two, but its empty first part fails to
        // parse. A size exactly at the minimum passes.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < Window.WindowSize.MinWidth || h < Window.WindowSize.MinHeight)
        {
            // The minimum in this message follows the WindowSize constants, but the option's help
            // in the table spells it out as 1280x720, so a new minimum has to be written there as
            // well.
            throw new FormatException(
                $"--window needs a size like 1600x900 (at least {Window.WindowSize.MinWidth}x{Window.WindowSize.MinHeight}, below which the strip is unreadable), not '{size}'.");
        }

        return (w, h);
    }
}
