using HalvoCompanion.Desktop.Scripts;
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Command-line options of the desktop host.</summary>
internal sealed record HostOptions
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

    /// <summary>The glasses' view starts with the whole window, the phone, strip and log hidden (F11 brings them back).</summary>
    public bool ViewOnly { get; init; }

    /// <summary>How the window starts showing the glasses' view (--view, --backdrop, --ambient).</summary>
    public SeeThroughSettings SeeThrough { get; init; } = new();

    /// <summary>How many worker processes run the files of a folder of scripts at once; null is half the cores.</summary>
    public int? Jobs { get; init; }

    /// <summary>The slice of a folder of scripts this run takes (<c>--shard I/N</c>), or null for all of it.</summary>
    public Shard? Shard { get; init; }

    /// <summary>Where the JUnit XML report of a run of scripts goes (<c>--report junit FILE</c>).</summary>
    public string? JUnitReport { get; init; }

    /// <summary>Where a failed script leaves its log, its recording and, in the window, its last picture.</summary>
    public string? Artifacts { get; init; }

    /// <summary>Whether <c>expect picture</c> lines store the view they see instead of comparing it.</summary>
    public bool UpdatePictures { get; init; }

    /// <summary>
    /// Whether the scripts run in worker processes: asked for (<c>--jobs</c>, <c>--shard</c>, <c>--report</c>), or a folder in
    /// the window, which shows one session. A headless folder otherwise runs in this process, file after file: for
    /// short scripts that is quicker than starting a process for each.
    /// </summary>
    public bool RunsScripts => Script is not null
        && (Jobs is not null || Shard is not null || JUnitReport is not null || (!Headless && Directory.Exists(Script)));

    /// <summary>Values of scene settings that every scene with the object takes when it is built (--set), checked against the scenes.</summary>
    public IReadOnlyList<SettingOverride> Settings { get; init; } = [];

    /// <summary>Print the scene settings with their types and values, and quit (--list-settings).</summary>
    public bool ListSettings { get; init; }

    /// <summary>The one scene whose settings --list-settings prints; null for every scene.</summary>
    public string? ListSettingsScene { get; init; }

    /// <summary>Addresses the web panels load in place of others (--map-url), in the order given.</summary>
    public IReadOnlyList<AddressMap> AddressMaps { get; init; } = [];

    /// <summary>The network the web panels start on (--network); a session's or the strip's change comes later.</summary>
    public WebNetwork Network { get; init; }
    /// <summary>Where commands come from that drive the running app, one a line, answered in JSON (--control).</summary>
    public ControlAddress? Control { get; init; }

    /// <summary>With <see cref="Control"/>: the app advances only on the connection's <c>step N</c>, at the fixed step.</summary>
    public bool Stepped { get; init; }

    /// <summary>Print the version and the commit it was built from (--version).</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The help text, made from the option table: every option, the exit codes and the session language.</summary>
    public static string Usage => HostCommandLine.HelpText();

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = HostCommandLine.Parse(args);
        if (options.ShowHelp || options.ShowVersion || options.ListSettings)
        {
            return options;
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
        if (options.Stepped && options.Control is null)
        {
            throw new FormatException("--stepped needs --control: the frames are stepped by the connection's 'step N'.");
        }

        if (options.Control is not null && session)
        {
            throw new FormatException("--control cannot be run with --script or --replay: send the session's lines through the connection.");
        }

        if (options.Headless && options.Frames is null && !session && options.Control is null)
        {
            throw new FormatException("--headless needs --frames N (or --script, --replay or --control): a headless run has no window to close.");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new FormatException("--screenshot needs the window: a headless run draws nothing. Leave out --headless (under xvfb-run -a without a display).");
        }

        bool runnerOption = options.Jobs is not null || options.Shard is not null || options.JUnitReport is not null;
        if ((runnerOption || options.Artifacts is not null || options.UpdatePictures) && options.Script is null)
        {
            throw new FormatException("--jobs, --shard, --report, --artifacts and --update-pictures belong to scripts: give --script FILE or FOLDER.");
        }

        if (options.RunsScripts && options.LogPath is not null)
        {
            throw new FormatException("--log writes the log of one run: a run of scripts in workers keeps each failed file's log with --artifacts DIR.");
        }

        if (options.RunsScripts && (options.Frames is not null || options.ScreenshotPath is not null || options.ReportAllocations || options.ReportFrameTimes))
        {
            throw new FormatException("A run of scripts in workers takes no --frames, --screenshot or --report-… of one run: run a single file without --jobs, --shard or --report for those.");
        }

        if (options.ReportAllocations && options.Frames is null)
        {
            throw new FormatException("--report-allocations needs --frames N: it measures the second half of the run.");
        }

        return options;
    }
}
