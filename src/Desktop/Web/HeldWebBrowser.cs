using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// The run's browser, its pages held back until <see cref="Release"/>: the window releases it once it has shown its
/// first frame. Starting the browser takes cores and the runtime's time that the first frame needs, and no page
/// could be ready for that frame anyway.
/// </summary>
internal sealed class HeldWebBrowser(IWebBrowser inner) : IWebBrowser
{
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _released.TrySetResult();

    public Task ReadyAsync(CancellationToken cancellation) => _released.Task.WaitAsync(cancellation);

    public async Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation)
    {
        await _released.Task.WaitAsync(cancellation).ConfigureAwait(false);
        return await inner.OpenPageAsync(width, height, cancellation).ConfigureAwait(false);
    }

    public void SetNetwork(WebNetwork network) => inner.SetNetwork(network);

    public ValueTask DisposeAsync()
    {
        // A page still held is never opened.
        _released.TrySetCanceled();
        return inner.DisposeAsync();
    }
}
