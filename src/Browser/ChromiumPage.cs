using System.Numerics;
using System.Text.Json;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using PuppeteerSharp;

namespace HalvoCompanion.Browser;

/// <summary>
/// A Chromium page that sees every request before it goes out: the page itself may go to http and
/// https addresses only, and fetch those plus inline data; everything else (files of this machine, the
/// browser's own pages, scripts in addresses) is refused and remembered, so its panel can name it.
/// </summary>
internal sealed class ChromiumPage : IWebPage
{
    /// <summary>How long a click waits for the navigation it may start.</summary>
    private static readonly TimeSpan ClickSettle = TimeSpan.FromMilliseconds(400);

    private static readonly ScreenshotOptions Png = new() { Type = ScreenshotType.Png, OptimizeForSpeed = true };

    private readonly IPage _page;
    private string? _refused;
    private TaskCompletionSource? _navigationStarted;

    private ChromiumPage(IPage page)
    {
        _page = page;
        _page.Request += OnRequest;
        _page.Client.MessageReceived += OnProtocolMessage;
    }

    public static async Task<ChromiumPage> SetUpAsync(IPage page, int width, int height)
    {
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height }).ConfigureAwait(false);
        var shown = new ChromiumPage(page);
        await page.SetRequestInterceptionAsync(true).ConfigureAwait(false);
        return shown;
    }

    public async Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation)
    {
        Interlocked.Exchange(ref _refused, null);
        try
        {
            await _page.GoToAsync(address, new NavigationOptions
            {
                Timeout = (int)timeout.TotalMilliseconds,
                WaitUntil = [WaitUntilNavigation.Load],
                CancellationToken = cancellation,
            }).ConfigureAwait(false);
        }
        catch (Exception error) when (error is NavigationException or TimeoutException)
        {
            return Failure(address, error, timeout);
        }

        return await LookAsync(cancellation).ConfigureAwait(false);
    }

    public async Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation)
    {
        Interlocked.Exchange(ref _refused, null);

        // The browser itself will not let a web page open this machine's files, and says nothing of it:
        // a link to anything but http and https is refused here, before the click, so the panel can name it.
        var link = await _page.EvaluateFunctionAsync<string?>(
            "(x, y) => { const a = document.elementFromPoint(x, y)?.closest('a[href]'); return a ? a.href : null; }",
            point.X,
            point.Y).ConfigureAwait(false);
        if (link is not null && (!Uri.TryCreate(link, UriKind.Absolute, out var target) || !WebAddress.IsWebScheme(target.Scheme)))
        {
            return WebPageOutcome.Failure(link, RefusedReason(link));
        }

        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _navigationStarted, started);
        var navigation = _page.WaitForNavigationAsync(new NavigationOptions
        {
            Timeout = (int)timeout.TotalMilliseconds,
            WaitUntil = [WaitUntilNavigation.Load],
        });
        _ = navigation.ContinueWith(static t => t.Exception, TaskScheduler.Default);
        await _page.Mouse.ClickAsync((decimal)point.X, (decimal)point.Y).ConfigureAwait(false);

        var first = await Task.WhenAny(started.Task, Task.Delay(ClickSettle, cancellation)).ConfigureAwait(false);
        Volatile.Write(ref _navigationStarted, null);
        if (first != started.Task)
        {
            return null;
        }

        try
        {
            await navigation.ConfigureAwait(false);
        }
        catch (Exception error) when (error is NavigationException or TimeoutException)
        {
            return Failure(_page.Url, error, timeout);
        }

        return await LookAsync(cancellation).ConfigureAwait(false);
    }

    public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) =>
        _page.Mouse.MoveAsync((decimal)point.X, (decimal)point.Y);

    public async Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation)
    {
        await _page.Mouse.MoveAsync((decimal)point.X, (decimal)point.Y).ConfigureAwait(false);
        await _page.Mouse.WheelAsync(0m, (decimal)pixels).ConfigureAwait(false);
        // The wheel's scroll lands on a later frame of the page's own; two frames on, the picture shows it.
        await _page.EvaluateExpressionAsync("new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))").ConfigureAwait(false);
    }

    public async Task<WebPageOutcome> LookAsync(CancellationToken cancellation)
    {
        if (Interlocked.Exchange(ref _refused, null) is { } refused)
        {
            return WebPageOutcome.Failure(refused, RefusedReason(refused));
        }

        var title = await _page.GetTitleAsync().ConfigureAwait(false);
        return WebPageOutcome.Loaded(_page.Url, title ?? "");
    }

    public async Task CaptureAsync(WebPicture into, CancellationToken cancellation)
    {
        var png = await _page.ScreenshotDataAsync(Png).ConfigureAwait(false);
        PngDecoder.Decode(png, into);
    }

    public async ValueTask DisposeAsync()
    {
        _page.Request -= OnRequest;
        _page.Client.MessageReceived -= OnProtocolMessage;
        try
        {
            if (!_page.IsClosed)
            {
                await _page.CloseAsync().ConfigureAwait(false);
            }
        }
        catch (PuppeteerException)
        {
            // The browser was closed first, and the page with it.
        }
    }

    private static string RefusedReason(string address)
    {
        var scheme = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Scheme : "this kind of";
        return $"The page tried to go to a {scheme}: address; only http and https addresses are shown, so it was refused.";
    }

    private static string Reason(string message, TimeSpan timeout)
    {
        (string Code, string Reason)[] known =
        [
            ("ERR_NAME_NOT_RESOLVED", "The name could not be resolved: this machine may be offline, or the host does not exist."),
            ("ERR_INTERNET_DISCONNECTED", "This machine is offline."),
            ("ERR_CONNECTION_REFUSED", "The server refused the connection."),
            ("ERR_CONNECTION_TIMED_OUT", $"The server did not answer within {timeout.TotalSeconds:0.#} seconds."),
            ("ERR_TIMED_OUT", $"The server did not answer within {timeout.TotalSeconds:0.#} seconds."),
            ("ERR_ADDRESS_UNREACHABLE", "The server cannot be reached from this machine."),
            ("ERR_CERT_", "The server's certificate is not valid."),
            ("ERR_UNSAFE_REDIRECT", "The server sent the page on to an address that is not http or https, so it was refused."),
            ("ERR_ABORTED", "The address is a download or was cancelled; downloads are refused."),
        ];
        foreach (var (code, reason) in known)
        {
            if (message.Contains(code, StringComparison.Ordinal))
            {
                return reason;
            }
        }

        return message;
    }

    private WebPageOutcome Failure(string address, Exception error, TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref _refused, null) is { } refused)
        {
            return WebPageOutcome.Failure(refused, RefusedReason(refused));
        }

        return error is TimeoutException || error.Message.Contains("Timeout", StringComparison.OrdinalIgnoreCase)
            ? WebPageOutcome.Failure(address, $"The page did not load within {timeout.TotalSeconds:0.#} seconds.")
            : WebPageOutcome.Failure(address, Reason(error.Message, timeout));
    }

    private void OnRequest(object? sender, RequestEventArgs e)
    {
        var request = e.Request;
        bool main = request.IsNavigationRequest && request.Frame == _page.MainFrame;
        bool allowed = Uri.TryCreate(request.Url, UriKind.Absolute, out var uri)
            && (WebAddress.IsWebScheme(uri.Scheme) || (!request.IsNavigationRequest && uri.Scheme is "data" or "blob"));
        if (!allowed)
        {
            if (main)
            {
                Interlocked.Exchange(ref _refused, request.Url);
            }

            Observe(request.AbortAsync(RequestAbortErrorCode.AccessDenied));
            return;
        }

        if (main)
        {
            Volatile.Read(ref _navigationStarted)?.TrySetResult();
        }

        Observe(request.ContinueAsync());
    }

    /// <summary>
    /// The browser refuses a redirect from the web to this machine by itself, before any request is
    /// seen; the redirect's own headers tell where it led, so the panel can name that address.
    /// </summary>
    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        var data = e.MessageData;
        if (e.MessageID != "Network.responseReceivedExtraInfo" || data.ValueKind != JsonValueKind.Object
            || !data.TryGetProperty("statusCode", out var code) || code.ValueKind != JsonValueKind.Number || code.GetInt32() is < 300 or >= 400
            || !data.TryGetProperty("headers", out var headers) || headers.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var header in headers.EnumerateObject())
        {
            if (header.Name.Equals("location", StringComparison.OrdinalIgnoreCase)
                && header.Value.GetString() is { } location
                && Uri.TryCreate(location, UriKind.Absolute, out var target)
                && !WebAddress.IsWebScheme(target.Scheme))
            {
                Interlocked.Exchange(ref _refused, location);
            }
        }
    }

    /// <summary>Requests go on in the browser's own time; a page closed meanwhile makes their answer fail, which is only worth a line.</summary>
    private static void Observe(Task task) => task.ContinueWith(
        static t => Log.Warning($"Web view: a request could not be answered: {Log.Describe(t.Exception!.GetBaseException())}"),
        CancellationToken.None,
        TaskContinuationOptions.OnlyOnFaulted,
        TaskScheduler.Default);
}
