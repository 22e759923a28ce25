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
/// Nothing the page does can hold its view: dialogs are answered at once, new windows are refused, and
/// a renderer that stops answering makes every call end with <see cref="WebPageStoppedException"/>.
/// </summary>
internal sealed class ChromiumPage : IWebPage
{
    public const string StoppedReason = "It was closed because the page stopped answering: a script ran without end.";

    public const string CrashedReason = "It was closed because the page's renderer crashed.";

    /// <summary>How long a click waits for the navigation it may start.</summary>
    private static readonly TimeSpan ClickSettle = TimeSpan.FromMilliseconds(400);

    /// <summary>How long a call waits before it asks whether the renderer still answers.</summary>
    private static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    /// <summary>A renderer silent for this long is taken as stopped; no working page keeps its thread that long.</summary>
    private static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(4);

    /// <summary>Dialogs and refused windows logged per load; a page that opens thousands must not flood the log.</summary>
    private const int LinesPerLoad = 20;

    private const string OpenBinding = "__openRefused";

    // New windows are not kept: the page's window.open tells us where it wanted to go and gets no window.
    // The driver reads every binding's payload as JSON of its own kind, so ours is JSON too, and the
    // binding is taken out of the page's reach before the page's scripts run.
    private const string RefuseWindows =
        "(() => { const tell = globalThis." + OpenBinding + "; delete globalThis." + OpenBinding + ";"
        + " const open = function (url) { try { tell(JSON.stringify({ type: 'windowOpen', url: String(url ?? '') })); } catch (e) { } return null; };"
        + " Object.defineProperty(window, 'open', { value: open, writable: false, configurable: false }); })();";

    private static readonly ScreenshotOptions Png = new() { Type = ScreenshotType.Png, OptimizeForSpeed = true };

    private readonly IPage _page;
    private readonly Action<ChromiumPage> _closed;
    private string? _refused;
    private TaskCompletionSource? _navigationStarted;
    private int _linesLeft = LinesPerLoad;
    private int _network;

    // 1 once the renderer stopped answering, 2 once it crashed: every later call ends at once, saying which.
    private int _stopped;

    // While a navigation waits for its server, the browser holds every message to the page until the new
    // document commits: silence then is the network's, which the load's own timeout bounds.
    private int _awaitingCommit;
    private Task _networkApplied = Task.CompletedTask;

    private ChromiumPage(IPage page, Action<ChromiumPage> closed)
    {
        _page = page;
        _closed = closed;
        _page.Request += OnRequest;
        _page.RequestFailed += OnRequestEnded;
        _page.RequestFinished += OnRequestEnded;
        _page.FrameNavigated += OnFrameNavigated;
        _page.Dialog += OnDialog;
        _page.Error += OnCrashed;
        _page.Client.MessageReceived += OnProtocolMessage;
    }

    /// <summary>The driver's page, for tests that must do to it what no web page can.</summary>
    internal IPage Inner => _page;

    public static async Task<ChromiumPage> SetUpAsync(IPage page, int width, int height, WebNetwork network, Action<ChromiumPage> closed)
    {
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height }).ConfigureAwait(false);
        var shown = new ChromiumPage(page, closed);
        await page.Client.SendAsync("Runtime.addBinding", new Dictionary<string, object> { ["name"] = OpenBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(RefuseWindows).ConfigureAwait(false);
        await page.SetRequestInterceptionAsync(true).ConfigureAwait(false);
        await shown.SetNetworkAsync(network).ConfigureAwait(false);
        return shown;
    }

    /// <summary>Emulates <paramref name="network"/> for this page; "fails" is answered request by request. A load waits for it to apply.</summary>
    public Task SetNetworkAsync(WebNetwork network)
    {
        var applying = ApplyNetworkAsync(network);
        Volatile.Write(ref _networkApplied, applying);
        return applying;
    }

    private async Task ApplyNetworkAsync(WebNetwork network)
    {
        Volatile.Write(ref _network, (int)network);
        var conditions = network switch
        {
            WebNetwork.Slow => new NetworkConditions
            {
                Latency = WebNetworkConditions.SlowLatency.TotalMilliseconds,
                Download = WebNetworkConditions.SlowKilobitsPerSecond * 1000 / 8,
                Upload = WebNetworkConditions.SlowKilobitsPerSecond * 1000 / 8,
            },
            WebNetwork.Offline => new NetworkConditions { Offline = true },
            _ => null,
        };
        await _page.EmulateNetworkConditionsAsync(conditions).ConfigureAwait(false);
    }

    private WebNetwork Network => (WebNetwork)Volatile.Read(ref _network);

    public async Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation)
    {
        Interlocked.Exchange(ref _refused, null);
        Volatile.Write(ref _linesLeft, LinesPerLoad);
        try
        {
            await AnsweredAsync(Volatile.Read(ref _networkApplied), cancellation).ConfigureAwait(false);
        }
        catch (PuppeteerException)
        {
            // The browser logged it; the page loads under the network it had.
        }

        var navigation = _page.GoToAsync(address, new NavigationOptions
        {
            Timeout = (int)timeout.TotalMilliseconds,
            WaitUntil = [WaitUntilNavigation.Load],
            CancellationToken = cancellation,
        });
        try
        {
            await AnsweredAsync(navigation, cancellation).ConfigureAwait(false);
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
        // A link meant for a new window opens in this one, as a browser of one view does.
        var link = await AnsweredAsync(
            _page.EvaluateFunctionAsync<string[]?>(
                "(x, y) => { const a = document.elementFromPoint(x, y)?.closest('a[href]'); return a ? [a.href, a.target || ''] : null; }",
                point.X,
                point.Y),
            cancellation).ConfigureAwait(false);
        if (link is [var href, var target])
        {
            if (!Uri.TryCreate(href, UriKind.Absolute, out var uri) || !WebAddress.IsWebScheme(uri.Scheme))
            {
                return WebPageOutcome.Failure(href, RefusedReason(href));
            }

            if (target is not ("" or "_self" or "_top" or "_parent"))
            {
                return await LoadAsync(href, timeout, cancellation).ConfigureAwait(false);
            }
        }

        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _navigationStarted, started);
        var navigation = _page.WaitForNavigationAsync(new NavigationOptions
        {
            Timeout = (int)timeout.TotalMilliseconds,
            WaitUntil = [WaitUntilNavigation.Load],
        });
        Forget(navigation);
        await AnsweredAsync(_page.Mouse.ClickAsync((decimal)point.X, (decimal)point.Y), cancellation).ConfigureAwait(false);

        var first = await Task.WhenAny(started.Task, Task.Delay(ClickSettle, cancellation)).ConfigureAwait(false);
        Volatile.Write(ref _navigationStarted, null);
        if (first != started.Task)
        {
            return null;
        }

        Volatile.Write(ref _linesLeft, LinesPerLoad);
        try
        {
            await AnsweredAsync(navigation, cancellation).ConfigureAwait(false);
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

        // A script may go to about:blank, which no request shows: it is refused as the other schemes are.
        var url = _page.Url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !WebAddress.IsWebScheme(uri.Scheme))
        {
            return WebPageOutcome.Failure(url, RefusedReason(url));
        }

        var title = await AnsweredAsync(_page.GetTitleAsync(), cancellation).ConfigureAwait(false);
        return WebPageOutcome.Loaded(url, title ?? "");
    }

    public async Task CaptureAsync(WebPicture into, CancellationToken cancellation)
    {
        var png = await AnsweredAsync(_page.ScreenshotDataAsync(Png), cancellation).ConfigureAwait(false);
        PngDecoder.Decode(png, into);
    }

    public async ValueTask DisposeAsync()
    {
        _page.Request -= OnRequest;
        _page.RequestFailed -= OnRequestEnded;
        _page.RequestFinished -= OnRequestEnded;
        _page.FrameNavigated -= OnFrameNavigated;
        _page.Dialog -= OnDialog;
        _page.Error -= OnCrashed;
        _page.Client.MessageReceived -= OnProtocolMessage;
        _closed(this);
        try
        {
            if (!_page.IsClosed)
            {
                if (Volatile.Read(ref _stopped) == 1)
                {
                    // The renderer's thread is held by the script; ending the script lets the page close.
                    var ending = _page.Client.SendAsync("Runtime.terminateExecution");
                    Forget(ending);
                    await Task.WhenAny(ending, Task.Delay(AnswerBound)).ConfigureAwait(false);
                }

                var closing = _page.CloseAsync(new PageCloseOptions { RunBeforeUnload = false });
                if (Volatile.Read(ref _stopped) == 2)
                {
                    // A crashed page's target never reports that it closed: the browser is asked, not waited for.
                    Forget(closing);
                    await Task.WhenAny(closing, Task.Delay(AnswerBound)).ConfigureAwait(false);
                    return;
                }

                await closing.ConfigureAwait(false);
            }
        }
        catch (PuppeteerException)
        {
            // The browser was closed first, and the page with it.
        }
    }

    /// <summary>
    /// Waits for <paramref name="call"/> while the renderer answers: each time the call is not done
    /// within <see cref="ProbeInterval"/>, a trivial script is sent; silence past <see cref="AnswerBound"/> means the page stopped.
    /// </summary>
    private async Task AnsweredAsync(Task call, CancellationToken cancellation)
    {
        while (true)
        {
            ThrowIfStopped(call);
            if (await Task.WhenAny(call, Task.Delay(ProbeInterval, cancellation)).ConfigureAwait(false) == call)
            {
                ThrowIfStopped(call);
                await call.ConfigureAwait(false);
                return;
            }

            cancellation.ThrowIfCancellationRequested();
            if (!await AnswersAsync(cancellation).ConfigureAwait(false) && Volatile.Read(ref _awaitingCommit) == 0)
            {
                Interlocked.CompareExchange(ref _stopped, 1, 0);
                ThrowIfStopped(call);
            }
        }
    }

    private void ThrowIfStopped(Task call)
    {
        switch (Volatile.Read(ref _stopped))
        {
            case 1:
                Forget(call);
                throw new WebPageStoppedException(StoppedReason);
            case 2:
                Forget(call);
                throw new WebPageStoppedException(CrashedReason);
        }
    }

    private void OnCrashed(object? sender, PuppeteerSharp.ErrorEventArgs e) => Volatile.Write(ref _stopped, 2);

    private async Task<T> AnsweredAsync<T>(Task<T> call, CancellationToken cancellation)
    {
        await AnsweredAsync((Task)call, cancellation).ConfigureAwait(false);
        return await call.ConfigureAwait(false);
    }

    /// <summary>Any answer counts, an error too (a page between two documents has no context to run in); only silence does not.</summary>
    private async Task<bool> AnswersAsync(CancellationToken cancellation)
    {
        var probe = _page.Client.SendAsync("Runtime.evaluate", new Dictionary<string, object> { ["expression"] = "0" });
        Forget(probe);
        bool answered = await Task.WhenAny(probe, Task.Delay(AnswerBound, cancellation)).ConfigureAwait(false) == probe;
        cancellation.ThrowIfCancellationRequested();
        return answered;
    }

    private static string RefusedReason(string address)
    {
        string where = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? $"an address of the \"{uri.Scheme}:\" kind" : "an address that is not a web address";
        return $"The page tried to go to {where}; only http and https addresses are shown, so it was refused.";
    }

    private WebPageOutcome Failure(string address, Exception error, TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref _refused, null) is { } refused)
        {
            return WebPageOutcome.Failure(refused, RefusedReason(refused));
        }

        bool timedOut = error is TimeoutException || error.Message.Contains("Timeout", StringComparison.OrdinalIgnoreCase);
        return WebPageOutcome.Failure(address, timedOut ? NetworkErrorReason.TimedOut(timeout, Network) : NetworkErrorReason.Of(error.Message, timeout, Network));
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
            Volatile.Write(ref _awaitingCommit, 1);
            Volatile.Read(ref _navigationStarted)?.TrySetResult();
        }

        if (Network == WebNetwork.Fails && uri!.Scheme is not ("data" or "blob"))
        {
            Observe(request.AbortAsync(RequestAbortErrorCode.Failed));
            return;
        }

        Observe(request.ContinueAsync());
    }

    private void OnRequestEnded(object? sender, RequestEventArgs e)
    {
        if (e.Request.IsNavigationRequest && e.Request.Frame == _page.MainFrame)
        {
            Volatile.Write(ref _awaitingCommit, 0);
        }
    }

    private void OnFrameNavigated(object? sender, FrameNavigatedEventArgs e)
    {
        if (e.Frame == _page.MainFrame)
        {
            Volatile.Write(ref _awaitingCommit, 0);
        }
    }

    /// <summary>No person is there to answer: alerts and leaving the page are accepted, questions cancelled.</summary>
    private void OnDialog(object? sender, DialogEventArgs e)
    {
        var dialog = e.Dialog;
        var (what, answer, accept) = dialog.DialogType switch
        {
            DialogType.Alert => ("an alert", "accepted", true),
            DialogType.Confirm => ("a question to confirm", "cancelled", false),
            DialogType.Prompt => ("a prompt", "cancelled", false),
            _ => ("a question before leaving", "left the page", true),
        };
        Note($"Web view: the page at {_page.Url} showed {what} \"{Clip(dialog.Message)}\"; {answer}.");
        Observe(accept ? dialog.Accept() : dialog.Dismiss());
    }

    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID == "Runtime.bindingCalled")
        {
            OnWindowOpen(e.MessageData);
        }
        else if (e.MessageID == "Network.responseReceivedExtraInfo")
        {
            OnRedirect(e.MessageData);
        }
    }

    private void OnWindowOpen(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("name", out var name) || name.GetString() != OpenBinding)
        {
            return;
        }

        string asked = "";
        try
        {
            if (data.TryGetProperty("payload", out var payload) && payload.GetString() is { } json)
            {
                using var call = JsonDocument.Parse(json);
                if (call.RootElement.ValueKind == JsonValueKind.Object && call.RootElement.TryGetProperty("url", out var url))
                {
                    asked = url.GetString() ?? "";
                }
            }
        }
        catch (JsonException)
        {
            // Not ours; the page called it itself.
        }

        var page = _page.Url;
        var target = Uri.TryCreate(page, UriKind.Absolute, out var from) && Uri.TryCreate(from, asked, out var to) ? to.ToString() : asked;
        Note($"Web view: the page at {page} tried to open a new window at \"{Clip(target)}\"; new windows are not kept, so it was refused.");
    }

    /// <summary>
    /// The browser refuses a redirect from the web to this machine by itself, before any request is
    /// seen; the redirect's own headers tell where it led, so the panel can name that address.
    /// </summary>
    private void OnRedirect(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object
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

    private void Note(string line)
    {
        int left = Interlocked.Decrement(ref _linesLeft);
        if (left >= 0)
        {
            Log.Info(line);
        }
        else if (left == -1)
        {
            Log.Info($"Web view: the page at {_page.Url} keeps showing dialogs or opening windows; the rest are answered without a line until it loads again.");
        }
    }

    /// <summary>A page's own text on one log line of a bounded length.</summary>
    private static string Clip(string? text)
    {
        var line = (text ?? "").ReplaceLineEndings(" ");
        return line.Length <= 200 ? line : string.Concat(line.AsSpan(0, 200), "…");
    }

    /// <summary>Requests go on in the browser's own time; a page closed meanwhile makes their answer fail, which is only worth a line.</summary>
    private static void Observe(Task task) => task.ContinueWith(
        static t => Log.Warning($"Web view: a request could not be answered: {Log.Describe(t.Exception!.GetBaseException())}"),
        CancellationToken.None,
        TaskContinuationOptions.OnlyOnFaulted,
        TaskScheduler.Default);

    /// <summary>For calls given up on (a stopped page's, a probe's): their end is of no interest.</summary>
    private static void Forget(Task task) => task.ContinueWith(static t => t.Exception, TaskScheduler.Default);
}
