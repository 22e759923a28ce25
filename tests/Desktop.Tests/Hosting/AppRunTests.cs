/*
 * Runs the app's whole lifecycle without a real window and compares the order of its calls. The
 * driver, the controller, an engine subsystem and a wrapped browser all write to one journal, so
 * calls from different objects can be checked as a single sequence. Start hands them to AppRun,
 * and the tests vary the options, exit codes and frame counts that end a run. Some runs build the
 * engine on a second thread while the window opens; the journal marks those steps with "aside".
 */
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>The one lifecycle every run goes through, watched through a driver and a controller that journal their calls.</summary>
[Collection(ProcessWide.Name)]
public class AppRunTests
{
    /// <summary>
    /// Shared by the driver, the controller and the helpers they install; the order of its entries
    /// is what the tests compare.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly StringWriter _output = new();

    /// <summary>
    /// The controller is made from the run's engine, which it needs in order to quit. With
    /// finishAfter and quitAfter left null it never ends the run itself.
    /// </summary>
    private int Start(JournalDriver driver, HostOptions options, int? finishAfter = null, int? quitAfter = null) =>
        AppRun.Start(options, _output, () => driver, control: run => new JournalController(_journal, run.Engine, finishAfter, quitAfter));

    private string[] OutputLines => _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_run_takes_every_step_once_in_order_and_its_controller_reports_after_the_active_scene()
    {
        int code = Start(new JournalDriver(_journal), new HostOptions { Frames = 2, Scene = CoreDemoScenes.First });

        // The exit code of a run that goes through is whatever its controller's report returns.
        Assert.Equal(JournalController.ReportCode, code);
        // The list is exact, so a step added, dropped or moved in the lifecycle fails here.
        // Present is told True on the last frame only, and the browser closes between the engine's
        // shutdown and the driver's.
        Assert.Equal(
        [
            "open", "show", "install", "install drawing",
            "begin 0", "before", "after", "end", "draw", "present False",
            "begin 1", "before", "after", "end", "draw", "present True",
            "stop: the run reached --frames", "before shutdown", "engine shut down", "browser closed", "after shutdown", "report", "close",
        ],
            _journal);
        // Only the last two lines are compared, so other log lines may come before them.
        Assert.Equal([$"Active scene: {CoreDemoScenes.First}", JournalController.ReportLine], OutputLines[^2..]);
    }

    /// <summary>
    /// The last two rows settle ties and races. Where the app quits in frame 5, which is also the
    /// last by --frames, the quit is the reason given; where the window closes after 3 frames, the
    /// later quit and frame limit never come into play.
    /// </summary>
    public static TheoryData<int?, int?, int?, int?, int, string> Endings => new()
    {
        // --frames, the user ends it after, the controller finishes after, the app quits after: frames run, why
        { 5, null, null, null, 5, "the run reached --frames" },
        { null, 3, null, null, 3, "the window was closed" },
        { null, null, 4, null, 4, "the run ended" },
        { null, null, null, 2, 2, "the app quit" },
        { 5, null, null, 5, 5, "the app quit" },
        { 9, 3, null, 5, 3, "the window was closed" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_run_ends_after_the_frame_on_which_something_ended_it_and_tells_its_controllers_why(
        int? frames, int? endedAfter, int? finishAfter, int? quitAfter, int framesRun, string why)
    {
        var driver = new JournalDriver(_journal) { EndedAfter = endedAfter };

        Start(driver, new HostOptions { Frames = frames, Scene = CoreDemoScenes.First }, finishAfter, quitAfter);

        // The controller journals "after" once per step, so this counts the frames run.
        Assert.Equal(framesRun, _journal.Count(e => e == "after"));
        // Comparing the whole filtered list also proves that the controller is stopped just once.
        Assert.Equal(["stop: " + why], _journal.Where(e => e.StartsWith("stop", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_run_whose_controller_is_done_before_it_starts_runs_no_frame_unless_its_driver_draws_one(bool draws, int framesRun)
    {
        // With finishAfter at 0 the controller is finished at zero steps, before any frame.
        Start(new JournalDriver(_journal) { Draws = draws }, new HostOptions { Scene = CoreDemoScenes.First }, finishAfter: 0);

        Assert.Equal(framesRun, _journal.Count(e => e == "after"));
        Assert.Equal(draws ? ["present True"] : [], _journal.Where(e => e.StartsWith("present", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_first_scene_that_fails_to_load_ends_the_run_with_2_its_browser_and_driver_closed_and_its_log_detached()
    {
        var driver = new JournalDriver(_journal);

        int code = Start(driver, new HostOptions { Frames = 5, Scene = "Nowhere" });
        // Logged once the run is over, to show below that the run's output no longer receives the
        // log.
        Log.Info("after the run");

        Assert.Equal(2, code);
        // No frame, report or shutdown step appears: after a failed load only the browser and the
        // driver are closed.
        Assert.Equal(["open", "show", "install", "browser closed", "close"], _journal);
        Assert.Null(WebPlatform.Of(driver.Engine!).Browser);
        Assert.DoesNotContain(OutputLines, l => l.StartsWith("Active scene", StringComparison.Ordinal) || l.Contains("after the run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_driver_that_cannot_open_ends_the_run_with_its_code_before_any_engine_and_is_still_closed()
    {
        var driver = new JournalDriver(_journal) { OpenCode = 69 };

        int code = Start(driver, new HostOptions { Frames = 5, Scene = CoreDemoScenes.First });
        Log.Info("after the run");

        Assert.Equal(69, code);
        Assert.Equal(["open", "close"], _journal);
        // The driver learns of the engine in Install, so null means that the run never got that
        // far.
        Assert.Null(driver.Engine);
        Assert.Empty(_output.ToString());
    }

    /// <summary>
    /// In the first row "install" is marked aside but "install drawing" is not: the engine is built
    /// on another thread, while drawing is set up on the run's own. In the other two rows a failed
    /// window or scene ends the run before drawing is installed.
    /// </summary>
    public static TheoryData<string, int, string[]> BuiltWhileShowing => new()
    {
        // The first scene, the window's exit code: the exit code, the journal up to the first frame or the end
        { CoreDemoScenes.First, 0, ["open", "install aside", "show", "install drawing", "begin 0", "before", "after"] },
        { CoreDemoScenes.First, 69, ["open", "install aside", "show", "browser closed", "close"] },
        { "Nowhere", 0, ["open", "install aside", "show", "browser closed", "close"] },
    };

    [Theory]
    [MemberData(nameof(BuiltWhileShowing))]
    public void A_run_built_while_its_window_opens_is_handed_to_the_run_s_thread_or_closed_as_a_sequential_one(string scene, int showCode, string[] journal)
    {
        var driver = new JournalDriver(_journal) { BuildsWhileShowing = true, ShowCode = showCode };

        int code = Start(driver, new HostOptions { Frames = 2, Scene = scene });

        // A failed window's code comes first, then 2 for a scene that did not load, then the
        // controller's own code.
        Assert.Equal(showCode != 0 ? showCode : scene == "Nowhere" ? 2 : JournalController.ReportCode, code);
        // Only the beginning is compared; the rest of a full run is covered by the sequential
        // test.
        Assert.Equal(journal, _journal.Take(journal.Length));
        Assert.Equal("close", _journal[^1]);
        // Handed over: the run's thread steps it and shuts it down, the builder's may not touch it.
        driver.Engine!.CheckThread();
    }

    /// <summary>
    /// Stands in for the window. Its init properties choose how a run goes: which exit code Open or
    /// Show gives, whether the engine is built while the window opens, whether the driver draws,
    /// and after how many frames the window counts as closed.
    /// </summary>
    private sealed class JournalDriver(List<string> journal) : IRunDriver
    {
        /// <summary>
        /// Set by Install and awaited by Show, which fixes the order of the two threads' entries.
        /// </summary>
        private readonly ManualResetEventSlim _installed = new();
        private AppRun? _run;
        /// <summary>
        /// The thread that called Open, against which Where compares later calls.
        /// </summary>
        private int _runThread;

        public bool Draws { get; init; }

        public int OpenCode { get; init; }

        public int ShowCode { get; init; }

        public bool BuildsWhileShowing { get; init; }

        public int? EndedAfter { get; init; }

        public Engine? Engine { get; private set; }

        public bool RunsManySessions => true;

        public HeadController Head { get; } = new();

        public Func<InputEvent, SessionLine?>? RecordedCommand => null;

        /// <summary>
        /// Null until the first frame has begun. With EndedAfter unset the comparison with null is
        /// false, so the window never closes by itself. With 3, it counts as closed once Frames
        /// reaches 3, after frames 0 to 2.
        /// </summary>
        public string? EndedBy => _run is not null && _run.Frames >= EndedAfter ? "the window was closed" : null;

        /// <summary>
        /// Practically endless, so that a run without --frames ends only by the cause under test.
        /// </summary>
        public int DefaultFrames(bool driven) => int.MaxValue;

        public int Open(HostOptions options, AppTime time)
        {
            _runThread = Environment.CurrentManagedThreadId;
            journal.Add("open");
            return OpenCode;
        }

        // While building aside, the window is still opening when the builder installs: it waits to journal after it.
        public int Show()
        {
            // The wait is bounded: if the builder never installs, the test fails on the extra
            // journal entry and does not hang.
            if (BuildsWhileShowing && !_installed.Wait(TimeSpan.FromSeconds(10)))
            {
                journal.Add("show: no install while showing");
            }

            journal.Add("show");
            return ShowCode;
        }

        public void InstallDrawing(Engine engine, HostOptions options)
        {
            journal.Add(Where("install drawing"));
            // Throws unless the engine already belongs to the calling thread, so a handover that
            // comes too late fails here.
            engine.CheckThread();
        }

        /// <summary>
        /// Marks a step taken on any thread but the one that opened the driver.
        /// </summary>
        private string Where(string step) => Environment.CurrentManagedThreadId == _runThread ? step : step + " aside";

        public FrameClock CreateClock(bool repeatable) => FrameClock.Fixed();

        // The engine's shutdown and the browser's close are journalled too: web panels close their pages as
        // the engine tears them down, so the browser must outlive that.
        public void Install(Engine engine, HostOptions options)
        {
            Engine = engine;
            journal.Add(Where("install"));
            engine.AddSubsystem(new ShutdownJournal(journal));
            var web = WebPlatform.Of(engine);
            // Wraps the browser already there, so that closing it is journalled and still reaches
            // the wrapped one.
            web.Browser = new ClosingBrowser(journal, web.Browser);
            // Comes last, so "install aside" is in the journal before Show goes on and adds its
            // own entry. Set earlier, the two threads could write to the list at the same time.
            _installed.Set();
        }

        public bool BeginFrame(AppRun run)
        {
            // Kept so that EndedBy can read the number of frames run.
            _run = run;
            journal.Add($"begin {run.Frames}");
            return true;
        }

        public void EndFrame(AppRun run) => journal.Add("end");

        public bool Present(bool last)
        {
            journal.Add($"present {last}");
            return true;
        }

        public void BeforeShutdown() => journal.Add("before shutdown");

        public void AfterShutdown() => journal.Add("after shutdown");

        public void Close() => journal.Add("close");
    }

    /// <summary>
    /// Does nothing in a frame; it is there to journal the moment the engine shuts its subsystems
    /// down.
    /// </summary>
    private sealed class ShutdownJournal(List<string> journal) : IEngineSubsystem
    {
        public FramePhase Phase => FramePhase.Render;

        public int Order => 0;

        public void RunFrame()
        {
        }

        public void Shutdown() => journal.Add("engine shut down");
    }

    private sealed class ClosingBrowser(List<string> journal, IWebBrowser? host) : IWebBrowser
    {
        /// <summary>
        /// Opening a page fails as it would with no browser available, so no test here depends on
        /// one.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) =>
            throw new WebBrowserUnavailableException("no pages in this test");

        public async ValueTask DisposeAsync()
        {
            journal.Add("browser closed");
            if (host is not null)
            {
                await host.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Counts steps and ends the run in one of two ways: by saying that it is finished, or by
    /// having the engine quit, as the app itself would.
    /// </summary>
    private sealed class JournalController(List<string> journal, Engine engine, int? finishAfter, int? quitAfter) : IFrameController
    {
        public const int ReportCode = 3;
        public const string ReportLine = "the controller's report";

        private int _steps;

        /// <summary>
        /// With finishAfter null the comparison is false, so the controller never finishes; with 0
        /// it is finished from the start.
        /// </summary>
        public bool IsFinished => _steps >= finishAfter;

        public void BeforeStep() => journal.Add("before");

        public void AfterStep()
        {
            journal.Add("after");
            _steps++;
            // Compares for equality, so Quit is called in one step only, and never when quitAfter
            // is null.
            if (_steps == quitAfter)
            {
                engine.Quit();
            }
        }

        public bool AfterDraw()
        {
            journal.Add("draw");
            return true;
        }

        public void Stop(string why) => journal.Add("stop: " + why);

        public int Report(TextWriter output)
        {
            journal.Add("report");
            output.WriteLine(ReportLine);
            return ReportCode;
        }

        public void Dispose()
        {
        }
    }
}
