using System.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using PuppeteerSharp;

namespace HalvoCompanion.Browser;

/// <summary>
/// One headless Chromium for the whole run, started when the first page is opened, in a fresh
/// temporary profile that is deleted when the browser is closed. Downloads are refused for every page.
/// When Chromium is missing or will not start, every page says so and the log warns once. Chromium
/// runs under <see cref="ChromiumGuard"/>, so it ends with the app however the app ends.
/// </summary>
public sealed class ChromiumBrowser(string? executablePath = null) : IWebBrowser
{
    private readonly SemaphoreSlim _starting = new(1, 1);
    private readonly Lock _pagesGate = new();
    private readonly List<ChromiumPage> _pages = [];
    private IBrowser? _browser;
    private IBrowserContext? _context;
    private string? _folder;
    private string? _profile;
    private string? _unavailable;
    private bool _closed;
    private int _network;

    /// <summary>How long starting the browser took; null until it has started.</summary>
    public TimeSpan? StartTime { get; private set; }

    /// <summary>The temporary profile while the browser runs.</summary>
    public string? ProfileDirectory => _profile;

    /// <summary>The process the browser was started as (its guard); null while it does not run.</summary>
    internal int? ProcessId => _browser?.Process?.Id;

    public async Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
    {
        var context = await StartAsync(cancellation).ConfigureAwait(false);
        var page = await context.NewPageAsync().ConfigureAwait(false);
        try
        {
            var shown = await ChromiumPage.SetUpAsync(page, width, height, (WebNetwork)Volatile.Read(ref _network), Forget).ConfigureAwait(false);
            lock (_pagesGate)
            {
                _pages.Add(shown);
            }

            // The network may have changed while the page was set up.
            var network = (WebNetwork)Volatile.Read(ref _network);
            await shown.SetNetworkAsync(network).ConfigureAwait(false);
            return shown;
        }
        catch
        {
            await page.CloseAsync().ConfigureAwait(false);
            throw;
        }
    }

    public void SetNetwork(WebNetwork network)
    {
        Volatile.Write(ref _network, (int)network);
        ChromiumPage[] pages;
        lock (_pagesGate)
        {
            pages = [.. _pages];
        }

        foreach (var page in pages)
        {
            _ = page.SetNetworkAsync(network).ContinueWith(
                static t => Log.Warning($"Web view: the network could not be set for a page: {Log.Describe(t.Exception!.GetBaseException())}"),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted,
                TaskScheduler.Default);
        }
    }

    private void Forget(ChromiumPage page)
    {
        lock (_pagesGate)
        {
            _pages.Remove(page);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _starting.WaitAsync().ConfigureAwait(false);
        try
        {
            _closed = true;
            if (_browser is not null)
            {
                try
                {
                    await _browser.CloseAsync().ConfigureAwait(false);
                }
                catch (Exception error)
                {
                    Log.Warning($"Web view: closing Chromium failed: {Log.Describe(error)}");
                }

                _browser.Dispose();
                _browser = null;
                _context = null;
            }

            DeleteProfile();
        }
        finally
        {
            _starting.Release();
        }
    }

    private static List<string> Flags()
    {
        List<string> flags =
        [
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync",
            // A page that opens windows by the hundred must not grow the browser: no new window is made.
            "--block-new-web-contents",
        ];
        if (OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess)
        {
            // Chromium's sandbox refuses to run as root.
            flags.Add("--no-sandbox");
        }

        return flags;
    }

    private async Task<IBrowserContext> StartAsync(CancellationToken cancellation)
    {
        await _starting.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (_context is not null)
            {
                return _context;
            }

            if (_unavailable is not null)
            {
                throw new WebBrowserUnavailableException(_unavailable);
            }

            var executable = ChromiumExecutable.Find(executablePath);
            if (executable is null)
            {
                throw Unavailable(
                    "Chromium is not installed, so no web page can be shown: " + ChromiumExecutable.InstallHint + ".",
                    $"Web view: Chromium was not found ({ChromiumExecutable.Describe(executablePath)}); web panels cannot show pages. To show them, {ChromiumExecutable.InstallHint}.");
            }

            _folder = Directory.CreateTempSubdirectory("halvo-browser-").FullName;
            _profile = Directory.CreateDirectory(Path.Combine(_folder, "profile")).FullName;
            var clock = Stopwatch.StartNew();
            try
            {
                var launch = new LaunchOptions
                {
                    ExecutablePath = executable,
                    Headless = true,
                    HeadlessMode = HeadlessMode.Shell,
                    UserDataDir = _profile,
                    Args = [.. Flags()],
                    Timeout = 30_000,
                };
                if (!OperatingSystem.IsWindows())
                {
                    launch.ExecutablePath = ChromiumGuard.Write(_folder);
                    foreach (var (name, value) in ChromiumGuard.Environment(executable))
                    {
                        launch.Env[name] = value;
                    }
                }

                _browser = await Puppeteer.LaunchAsync(launch, BrowserLoggerFactory.Instance).ConfigureAwait(false);
                _browser.TargetCreated += OnTargetCreated;
                _context = await _browser.CreateBrowserContextAsync(new BrowserContextOptions
                {
                    DownloadBehavior = new DownloadBehavior { Policy = DownloadPolicy.Deny },
                }).ConfigureAwait(false);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                _browser?.Dispose();
                _browser = null;
                DeleteProfile();
                throw Unavailable(
                    $"Chromium ({executable}) could not be started: {error.Message}",
                    $"Web view: Chromium ({executable}) could not be started; web panels cannot show pages: {Log.Describe(error)}");
            }

            StartTime = clock.Elapsed;
            return _context;
        }
        finally
        {
            _starting.Release();
        }
    }

    /// <summary>Remembers why there is no browser, so later pages fail at once, and warns this one time.</summary>
    private WebBrowserUnavailableException Unavailable(string shown, string logged)
    {
        _unavailable = shown;
        Log.Warning(logged);
        return new WebBrowserUnavailableException(shown);
    }

    /// <summary>
    /// A window that got past the block (a browser without it) is closed at once: the browser's
    /// processes stay within a bound whatever a page does.
    /// </summary>
    private static void OnTargetCreated(object? sender, TargetChangedArgs e)
    {
        if (e.Target.Type != TargetType.Page || e.Target.Opener is null)
        {
            return;
        }

        Log.Info($"Web view: a page opened a new window at {e.Target.Url}; new windows are not kept, so it was closed.");
        _ = CloseAsync(e.Target);

        static async Task CloseAsync(ITarget target)
        {
            try
            {
                if (await target.PageAsync().ConfigureAwait(false) is { } page)
                {
                    await page.CloseAsync().ConfigureAwait(false);
                }
            }
            catch (PuppeteerException)
            {
                // Closed already.
            }
        }
    }

    private void DeleteProfile()
    {
        _profile = null;
        if (_folder is null)
        {
            return;
        }

        // Chromium may still be writing for a moment after it was told to close.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(_folder))
                {
                    Directory.Delete(_folder, recursive: true);
                }

                _folder = null;
                return;
            }
            catch (IOException) when (attempt < 4)
            {
                Thread.Sleep(100);
            }
            catch (UnauthorizedAccessException) when (attempt < 4)
            {
                Thread.Sleep(100);
            }
        }
    }
}
