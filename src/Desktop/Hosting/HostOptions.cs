using System.Globalization;
using HalvoCompanion.Desktop.SeeThrough;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Command-line options of the desktop host.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (headless needs a count).</summary>
    public int? Frames { get; init; }

    public string? Scene { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>A file that gets every log line too, with its app time.</summary>
    public string? LogPath { get; init; }

    public int WindowWidth { get; init; } = 1600;

    public int WindowHeight { get; init; } = 900;

    /// <summary>Whether the size came from --window: a default size fits itself to a smaller screen without a word.</summary>
    public bool WindowSizeGiven { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Print the bytes the main thread allocated over the second half of the run.</summary>
    public bool ReportAllocations { get; init; }

    /// <summary>Print the mean and 99th-percentile frame time and the frame rate at the end of the run.</summary>
    public bool ReportFrameTimes { get; init; }

    /// <summary>The window's frame rate cap in frames per second; 0 runs uncapped.</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>The Chromium that draws the web panels; null looks for chromium-headless-shell or chromium on PATH (--browser).</summary>
    public string? BrowserPath { get; init; }

    /// <summary>A session script to run, or a folder of them (<c>*.session</c>), checking its expectations.</summary>
    public string? Script { get; init; }

    /// <summary>A recorded session to play back at its recorded time steps.</summary>
    public string? Replay { get; init; }

    /// <summary>Where the window writes every input that reached the app, as a session.</summary>
    public string? Record { get; init; }

    /// <summary>How the window starts showing the glasses' view (--view, --backdrop, --ambient).</summary>
    public SeeThroughSettings SeeThrough { get; init; } = new();

    public const string Usage = """
        HalvoCompanion — the phone-tethered glasses app, running on the desktop with virtual glasses.

        Usage: HalvoCompanion [options]

          --headless          run without a window at a fixed step of 1/60 s, log to standard output
          --frames N          quit after N frames (headless runs need it)
          --scene NAME        start in the scene NAME instead of the first scene of the list
          --screenshot FILE   save a PNG of the last frame to FILE (window only)
          --log FILE          also write the log to FILE, each line with its app time
          --window WxH        window size in pixels, for example 1600x900 (at least 1280x720; cut to the screen)
          --view VIEW         how the window shows the glasses: display (default), see-through (added to a room, as the glasses show it) or backdrop-only
          --backdrop ROOM     the room behind the glasses: office (default), living-room, outdoor, or a PNG or JPEG file fixed to the view
          --ambient A         brightness of the room from 0 to 2 (default 1)
          --browser FILE      the Chromium executable for the web panels (default: chromium-headless-shell or chromium on PATH)
          --report-allocations  at the end, print the bytes the main thread allocated in the second half of the run (needs --frames)
          --report-frame-times  at the end, print the mean and 99th-percentile frame time and the frame rate (the second half of a --frames run, else the last 3600 frames)
          --frame-cap N       the window's frame rate cap (default 60; 0 runs uncapped)
          --script FILE       run a session script (or every *.session file of a folder) at a fixed step and check
                              its expectations; exit 0 when all held, 1 listing each failed line (65: a malformed file)
          --replay FILE       play a recorded session back at its recorded time steps (window or --headless)
          --record FILE       in the window: write every input that reached the app to FILE, frame by frame
          --help              show this text

        Sessions are text, one line each: a time stamp (frame 120, @2.5s, or +30 / +0.5s after the line before) and a
        command: down|move|up @Element U V (or X Y pixels), tap @Element, drag @Element U1 V1 U2 V2 over N frames,
        key K [down|up], head yaw D pitch D position X Y Z, head look DX DY, head move X Y Z [fast], head reset,
        gyro X Y Z, focus|pause on|off, the glasses' connect,
        disconnect, service running|stopped, bluetooth|wifi STATE, mr available|unavailable|on|off, battery N,
        charging|display on|off, poweroff, gesture TYPE OP X Y MOVE, fault METHOD KIND, clear faults; and
        expect log|no log "TEXT" [within 2s], expect scene "NAME", expect text @Element "TEXT", expect state FIELD V,
        wait until log "TEXT" [timeout 5s], screenshot FILE. README.md has an example.

        Keys in the window (F1 shows every key and mouse control): F1 help, F12 screenshot, Escape quit,
        F6 pause or resume the app's frames, F7 one frame while paused, F8 the app's pause hook, F9 its focus
        hook, F2-F5 the see-through preview; on the glasses' view right-drag turns the head, W A S D Q E move
        it, R resets it, C shows or hides the controller's state.
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--report-allocations":
                    options = options with { ReportAllocations = true };
                    break;
                case "--report-frame-times":
                    options = options with { ReportFrameTimes = true };
                    break;
                case "--frame-cap":
                    string cap = Value(args, ref i, arg);
                    if (!int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    {
                        throw new FormatException($"--frame-cap needs a whole number of frames per second from 0 (no cap) to 1000, not '{cap}'.");
                    }

                    options = options with { FrameCap = fps };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    string count = Value(args, ref i, arg);
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        throw new FormatException($"--frames needs a positive whole number, not '{count}'.");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--scene":
                    options = options with { Scene = Value(args, ref i, arg) };
                    break;
                case "--browser":
                    options = options with { BrowserPath = Value(args, ref i, arg) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i, arg) };
                    break;
                case "--script":
                    options = options with { Script = Value(args, ref i, arg) };
                    break;
                case "--replay":
                    options = options with { Replay = Value(args, ref i, arg) };
                    break;
                case "--record":
                    options = options with { Record = Value(args, ref i, arg) };
                    break;
                case "--log":
                    options = options with { LogPath = Value(args, ref i, arg) };
                    break;
                case "--view":
                    options = options with { SeeThrough = options.SeeThrough with { View = SeeThroughSettings.ParseView(Value(args, ref i, arg)) } };
                    break;
                case "--backdrop":
                    options = options with { SeeThrough = options.SeeThrough with { Backdrop = SeeThroughSettings.ParseBackdrop(Value(args, ref i, arg)) } };
                    break;
                case "--ambient":
                    options = options with { SeeThrough = options.SeeThrough with { Ambient = SeeThroughSettings.ParseAmbient(Value(args, ref i, arg)) } };
                    break;
                case "--window":
                    string size = Value(args, ref i, arg);
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < Window.WindowSize.MinWidth || h < Window.WindowSize.MinHeight)
                    {
                        throw new FormatException(
                            $"--window needs a size like 1600x900 (at least {Window.WindowSize.MinWidth}x{Window.WindowSize.MinHeight}, below which the strip is unreadable), not '{size}'.");
                    }

                    options = options with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                default:
                    throw new FormatException($"Unknown option '{arg}'. Run with --help for the list of options.");
            }
        }

        if (options.Script is not null && options.Replay is not null)
        {
            throw new FormatException("--script and --replay cannot be run together: give one session.");
        }

        if (options.Record is not null && (options.Headless || options.Script is not null || options.Replay is not null))
        {
            throw new FormatException("--record writes what a user does in the window: run it without --headless, --script or --replay.");
        }

        bool session = options.Script is not null || options.Replay is not null;
        if (options.Headless && options.Frames is null && !options.ShowHelp && !session)
        {
            throw new FormatException("--headless needs --frames N (or --script or --replay): a headless run has no window to close.");
        }

        if (options.Headless && options.ScreenshotPath is not null && !options.ShowHelp)
        {
            throw new FormatException("--screenshot needs the window: a headless run draws nothing. Leave out --headless (under xvfb-run -a without a display).");
        }

        if (options.ReportAllocations && options.Frames is null && !options.ShowHelp)
        {
            throw new FormatException("--report-allocations needs --frames N: it measures the second half of the run.");
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{option} needs a value.");
        }

        i++;
        return args[i];
    }
}
