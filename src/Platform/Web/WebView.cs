using System.Numerics;
using System.Threading.Channels;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Web;

/// <summary>
/// A web page as a panel shows it. <see cref="LoadUrl"/> returns at once; the page loads on a
/// worker of its own, and each finished picture is handed over for the frame to take when it likes, so
/// the frame never waits for the browser. State, address, title and error are one snapshot, replaced
/// as a whole, readable from any thread.
/// </summary>
public sealed class WebView : IDisposable
{
    /// <summary>A mouse position off every page: where the mouse goes when the ray leaves a page, so its hover ends.</summary>
    public static readonly Vector2 OffPage = new(-1f, -1f);

    /// <summary>Page pixels the page moves for one step of the mouse wheel, as the browser itself scrolls.</summary>
    public const float PixelsPerWheelStep = 100f;

    /// <summary>How often a shown page is drawn again, so that what it changes by itself shows too.</summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(1);

    private static readonly Snapshot Nothing = new(WebLoadState.Idle, "", "", null);

    /// <summary>How long closing a page may take; a page that takes longer is left to the browser, so closing never hangs.</summary>
    private static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(5);

    private readonly IWebBrowser? _browser;
    private readonly string _noBrowserReason;
    private readonly Channel<Command> _commands = Channel.CreateUnbounded<Command>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closing = new();
    private readonly WebPictureExchange _pictures = new();
    private Snapshot _now = Nothing;
    private int _generation;
    private int _picturesMade;

    // The newest mouse position asked for (two floats in one long, written whole) and whether a move is
    // on its way to the worker: a run of moves while the page is busy costs one move, to the newest point.
    private long _mouse;
    private int _moveQueued;
    private Vector2 _mouseAsked = new(float.NaN);
    private Task? _worker;

    /// <param name="browser">The run's browser; null leaves every load failing with <paramref name="noBrowserReason"/>.</param>
    public WebView(IWebBrowser? browser, int width, int height, TimeSpan timeout, string? noBrowserReason = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        _browser = browser;
        _noBrowserReason = noBrowserReason ?? "No browser is set up to show web pages in this run.";
        Width = width;
        Height = height;
        Timeout = timeout;
    }

    /// <summary>The page's size in pixels; its pictures have this size.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>How long a page may take to load before it counts as failed.</summary>
    public TimeSpan Timeout { get; }

    public WebLoadState State => Volatile.Read(ref _now).State;

    /// <summary>The address asked for, or where the page went since.</summary>
    public string Address => Volatile.Read(ref _now).Address;

    public string Title => Volatile.Read(ref _now).Title;

    /// <summary>Why the last load failed; null unless <see cref="State"/> is failed.</summary>
    public WebLoadError? Error => Volatile.Read(ref _now).Error;

    /// <summary>How many pictures the browser has made so far.</summary>
    public int PicturesMade => Volatile.Read(ref _picturesMade);

    /// <summary>The picture taken last by <see cref="TryTakeNewerPicture"/>; null before the first.</summary>
    public WebPicture? Picture => _pictures.Shown;

    /// <summary>
    /// Asks for <paramref name="address"/> and returns at once. An address that is not http or https
    /// fails here and then, naming it; a later load supersedes one still under way.
    /// </summary>
    public void LoadUrl(string address)
    {
        int generation = Interlocked.Increment(ref _generation);
        if (WebAddress.Refusal(address) is { } refusal)
        {
            Fail(address ?? "", refusal);
            return;
        }

        Volatile.Write(ref _now, new Snapshot(WebLoadState.Loading, address.Trim(), "", null));
        Send(new Command(CommandKind.Load, address.Trim(), generation, default));
    }

    /// <summary>Clicks the shown page at <paramref name="point"/>, in page pixels from its top-left corner, so links can be followed.</summary>
    public void Click(Vector2 point)
    {
        if (State == WebLoadState.Loaded)
        {
            Send(new Command(CommandKind.Click, "", Volatile.Read(ref _generation), point));
        }
    }

    /// <summary>
    /// Moves the shown page's mouse to <paramref name="point"/> (page pixels from its top-left corner,
    /// <see cref="OffPage"/> to leave it), so its hover styles show what a click would hit. Asking for the
    /// point asked for last does nothing; main thread.
    /// </summary>
    public void MoveMouse(Vector2 point)
    {
        if (State != WebLoadState.Loaded || point == _mouseAsked)
        {
            return;
        }

        _mouseAsked = point;
        Interlocked.Exchange(ref _mouse, Pack(point));
        if (Interlocked.Exchange(ref _moveQueued, 1) == 0)
        {
            Send(new Command(CommandKind.Move, "", Volatile.Read(ref _generation), default));
        }
    }

    /// <summary>Scrolls the shown page under <paramref name="point"/> by <paramref name="steps"/> steps of the mouse wheel, positive down the page.</summary>
    public void Scroll(Vector2 point, int steps)
    {
        if (State == WebLoadState.Loaded && steps != 0)
        {
            Send(new Command(CommandKind.Scroll, "", Volatile.Read(ref _generation), point, steps * PixelsPerWheelStep));
        }
    }

    /// <summary>Frame side: takes the newest picture if one came since the last call; never waits and allocates nothing.</summary>
    public bool TryTakeNewerPicture() => _pictures.TryTakeNewer();

    public void Dispose()
    {
        if (_closing.IsCancellationRequested)
        {
            return;
        }

        _closing.Cancel();
        _commands.Writer.TryComplete();
    }

    /// <summary>Ends the worker and closes the page; for hosts and tests that must know the page is gone.</summary>
    public async Task CloseAsync()
    {
        Dispose();
        if (_worker is { } worker)
        {
            await worker.ConfigureAwait(false);
        }
    }

    private void Send(Command command)
    {
        if (!_commands.Writer.TryWrite(command))
        {
            return;
        }

        // One worker per view, started by its first command, so a view that never loads costs nothing.
        if (_worker is null && !_closing.IsCancellationRequested)
        {
            _worker = Task.Run(RunAsync);
        }
    }

    private async Task RunAsync()
    {
        IWebPage? page = null;
        var cancel = _closing.Token;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var command = await NextAsync(cancel).ConfigureAwait(false);
                if (command is not { } c)
                {
                    continue;
                }

                if (c.Kind == CommandKind.Load && c.Generation != Volatile.Read(ref _generation))
                {
                    continue;
                }

                if (page is null)
                {
                    if (c.Kind != CommandKind.Load)
                    {
                        continue;
                    }

                    page = await OpenAsync(c.Address, cancel).ConfigureAwait(false);
                    if (page is null)
                    {
                        continue;
                    }
                }

                if (!await HandleAsync(page, c, cancel).ConfigureAwait(false))
                {
                    // The next load opens a fresh page for this view.
                    await CloseAsync(page).ConfigureAwait(false);
                    page = null;
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (ChannelClosedException)
        {
        }
        catch (Exception) when (cancel.IsCancellationRequested)
        {
            // Whatever the page was doing when the view closed no longer matters.
        }
        finally
        {
            if (page is not null)
            {
                await CloseAsync(page).ConfigureAwait(false);
            }
        }
    }

    private static async Task CloseAsync(IWebPage page)
    {
        try
        {
            var closing = page.DisposeAsync().AsTask();
            if (await Task.WhenAny(closing, Task.Delay(CloseBound)).ConfigureAwait(false) != closing)
            {
                _ = closing.ContinueWith(static t => t.Exception, TaskScheduler.Default);
                Log.Warning($"Web view: the page did not close within {CloseBound.TotalSeconds:0} seconds; it is left to the browser, which ends with the run.");
                return;
            }

            await closing.ConfigureAwait(false);
        }
        catch (Exception error)
        {
            Log.Warning($"Web view: closing the page failed: {Log.Describe(error)}");
        }
    }

    /// <summary>The next command, or a refresh (null) once the refresh interval passes without one.</summary>
    private async Task<Command?> NextAsync(CancellationToken cancel)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        wait.CancelAfter(RefreshInterval);
        try
        {
            return await _commands.Reader.ReadAsync(wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Command(CommandKind.Refresh, "", Volatile.Read(ref _generation), default);
        }
    }

    private async Task<IWebPage?> OpenAsync(string address, CancellationToken cancel)
    {
        if (_browser is null)
        {
            Fail(address, _noBrowserReason, warn: false);
            return null;
        }

        try
        {
            await _browser.ReadyAsync(cancel).ConfigureAwait(false);
            var opening = _browser.OpenPageAsync(Width, Height, cancel);
            if (await Task.WhenAny(opening, Task.Delay(Timeout, cancel)).ConfigureAwait(false) != opening)
            {
                // A browser in trouble must not leave the view loading for good; a page that comes late is closed.
                _ = opening.ContinueWith(static t => t.Result.DisposeAsync(), TaskContinuationOptions.OnlyOnRanToCompletion);
                _ = opening.ContinueWith(static t => t.Exception, TaskContinuationOptions.NotOnRanToCompletion);
                cancel.ThrowIfCancellationRequested();
                Fail(address, $"The browser did not open a page within {Timeout.TotalSeconds:0.#} seconds.");
                return null;
            }

            return await opening.ConfigureAwait(false);
        }
        catch (WebBrowserUnavailableException missing)
        {
            // The browser says so in the log once; each panel shows it.
            Fail(address, missing.Message, warn: false);
        }
        catch (Exception error) when (!cancel.IsCancellationRequested)
        {
            Fail(address, $"The browser could not open a page: {error.Message}");
        }

        return null;
    }

    /// <summary>Carries out one command; false when the page stopped answering and must be replaced.</summary>
    private async Task<bool> HandleAsync(IWebPage page, Command command, CancellationToken cancel)
    {
        try
        {
            switch (command.Kind)
            {
                case CommandKind.Load:
                    var loaded = await page.LoadAsync(command.Address, Timeout, cancel).ConfigureAwait(false);
                    if (command.Generation == Volatile.Read(ref _generation))
                    {
                        await ShowAsync(page, loaded, cancel).ConfigureAwait(false);
                    }

                    break;
                case CommandKind.Click:
                    var followed = await page.ClickAsync(command.Point, Timeout, cancel).ConfigureAwait(false);
                    if (command.Generation == Volatile.Read(ref _generation))
                    {
                        await ShowAsync(page, followed ?? await page.LookAsync(cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);
                    }

                    break;
                case CommandKind.Move:
                    Volatile.Write(ref _moveQueued, 0);
                    await page.MoveMouseAsync(Unpack(Interlocked.Read(ref _mouse)), cancel).ConfigureAwait(false);
                    await ShowIfCurrentAsync(page, command, cancel).ConfigureAwait(false);
                    break;
                case CommandKind.Scroll:
                    await page.ScrollAsync(command.Point, command.Amount, cancel).ConfigureAwait(false);
                    await ShowIfCurrentAsync(page, command, cancel).ConfigureAwait(false);
                    break;
                case CommandKind.Refresh when State == WebLoadState.Loaded:
                    var look = await page.LookAsync(cancel).ConfigureAwait(false);
                    if (command.Generation == Volatile.Read(ref _generation) && State == WebLoadState.Loaded)
                    {
                        await ShowAsync(page, look, cancel).ConfigureAwait(false);
                    }

                    break;
            }
        }
        catch (WebPageStoppedException stopped) when (!cancel.IsCancellationRequested)
        {
            if (command.Generation == Volatile.Read(ref _generation))
            {
                Fail(command.Kind == CommandKind.Load ? command.Address : Address, stopped.Message);
            }

            return false;
        }
        catch (Exception error) when (!cancel.IsCancellationRequested)
        {
            // Anything the browser throws, a timeout of its own included, ends this command only: the view goes on.
            if (command.Kind == CommandKind.Load && command.Generation == Volatile.Read(ref _generation))
            {
                Fail(command.Address, error.Message);
            }
            else if (command.Kind != CommandKind.Load)
            {
                Log.Warning($"Web view: the page at {Address} could not be drawn again: {Log.Describe(error)}");
            }
        }

        return true;
    }

    // What the page shows after the mouse moved or scrolled it, unless a load came meanwhile.
    private async Task ShowIfCurrentAsync(IWebPage page, Command command, CancellationToken cancel)
    {
        var look = await page.LookAsync(cancel).ConfigureAwait(false);
        if (command.Generation == Volatile.Read(ref _generation) && State == WebLoadState.Loaded)
        {
            await ShowAsync(page, look, cancel).ConfigureAwait(false);
        }
    }

    private static long Pack(Vector2 point) => ((long)BitConverter.SingleToInt32Bits(point.X) << 32) | (uint)BitConverter.SingleToInt32Bits(point.Y);

    private static Vector2 Unpack(long packed) => new(BitConverter.Int32BitsToSingle((int)(packed >> 32)), BitConverter.Int32BitsToSingle((int)packed));

    private async Task ShowAsync(IWebPage page, WebPageOutcome outcome, CancellationToken cancel)
    {
        if (outcome.Error is { } error)
        {
            Fail(error.Address, error.Reason);
            return;
        }

        var now = Volatile.Read(ref _now);
        if (now.State != WebLoadState.Loaded || now.Address != outcome.Address || now.Title != outcome.Title)
        {
            Volatile.Write(ref _now, new Snapshot(WebLoadState.Loaded, outcome.Address, outcome.Title, null));
        }

        var picture = _pictures.Rent();
        await page.CaptureAsync(picture, cancel).ConfigureAwait(false);
        _pictures.Publish(picture);
        Interlocked.Increment(ref _picturesMade);
    }

    private void Fail(string address, string reason, bool warn = true)
    {
        var error = new WebLoadError(address, reason);
        Volatile.Write(ref _now, new Snapshot(WebLoadState.Failed, address, "", error));
        if (warn)
        {
            Log.Warning($"Web view: could not show {address}: {reason}");
        }
    }

    private enum CommandKind
    {
        Load,
        Click,
        Move,
        Scroll,
        Refresh,
    }

    private readonly record struct Command(CommandKind Kind, string Address, int Generation, Vector2 Point, float Amount = 0f);

    private sealed record Snapshot(WebLoadState State, string Address, string Title, WebLoadError? Error);
}
