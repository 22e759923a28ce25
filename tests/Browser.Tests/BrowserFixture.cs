namespace HalvoCompanion.Browser.Tests;

/// <summary>One browser and one loopback site for the tests of a class, as one browser serves a whole run.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public ChromiumBrowser Browser { get; } = new();

    public LoopbackSite Site { get; } = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await Browser.DisposeAsync();
        Site.Dispose();
    }
}
