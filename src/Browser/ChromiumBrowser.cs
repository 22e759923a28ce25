using System.Diagnostics;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using PuppeteerSharp;

namespace HalvoCompanion.Browser;

/// <summary>
/// One headless Chromium for the whole run, started when the first page is opened, in a fresh
/// temporary profile that is deleted when the browser is closed. Downloads are refused for every page.
/// When Chromium is missing or will not start, every page says so and the log warns once.
/// </summary>
public sealed partial class ChromiumBrowser(string? executablePath = null) : IWebBrowser
{
    private readonly SemaphoreSlim _starting = new(1, 1);
    private IBrowser? _browser;
    private IBrowserContext? _context;
    private string? _profile;
    private string? _unavailable;
    private bool _closed;

    /// <summary>How long starting the browser took; null until it has started.</summary>
    public TimeSpan? StartTime { get; private set; }

    /// <summary>The temporary profile while the browser runs.</summary>
    public string? ProfileDirectory => _profile;

    public async Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
    {
        var context = await StartAsync(cancellation).ConfigureAwait(false);
        var page = await context.NewPageAsync().ConfigureAwait(false);
        try
        {
            return await ChromiumPage.SetUpAsync(page, width, height).ConfigureAwait(false);
        }
        catch
        {
            await page.CloseAsync().ConfigureAwait(false);
            throw;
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
        ];
        if (OperatingSystem.IsLinux() && geteuid() == 0)
        {
            // Chromium's sandbox refuses to run as root.
            flags.Add("--no-sandbox");
        }

        return flags;
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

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

            _profile = Directory.CreateTempSubdirectory("halvo-browser-").FullName;
            var clock = Stopwatch.StartNew();
            try
            {
                _browser = await Puppeteer.LaunchAsync(new LaunchOptions
                {
                    ExecutablePath = executable,
                    Headless = true,
                    HeadlessMode = HeadlessMode.Shell,
                    UserDataDir = _profile,
                    Args = [.. Flags()],
                    Timeout = 30_000,
                }).ConfigureAwait(false);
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

    private void DeleteProfile()
    {
        if (_profile is null)
        {
            return;
        }

        // Chromium may still be writing for a moment after it was told to close.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(_profile))
                {
                    Directory.Delete(_profile, recursive: true);
                }

                _profile = null;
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
