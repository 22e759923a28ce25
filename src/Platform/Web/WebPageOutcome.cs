namespace HalvoCompanion.Platform.Web;

/// <summary>What a load (or a look at the page) came to: where the page is, its title, and why it failed if it did.</summary>
public readonly record struct WebPageOutcome(string Address, string Title, WebLoadError? Error)
{
    public bool Failed => Error is not null;

    public static WebPageOutcome Loaded(string address, string title) => new(address, title, null);

    public static WebPageOutcome Failure(string address, string reason) => new(address, "", new WebLoadError(address, reason));
}
