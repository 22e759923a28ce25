using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using static HalvoCompanion.Browser.Tests.WebViewWaits;

namespace HalvoCompanion.Browser.Tests;

/// <summary>Pages that try to hold their view (dialogs, scripts without end, windows by the hundred) on the real Chromium.</summary>
public sealed class HostilePageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private const string Stopped = "the page stopped answering: a script ran without end";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);

    private LoopbackSite Site => fixture.Site;

    public static TheoryData<string, string, string> Dialogs => new()
    {
        // The page, the title it ends with (set from the dialog's answer where it can be), and the log line's core.
        { "/alert-on-load", "Alerted", "showed an alert \"hello during load\"; accepted." },
        { "/alert-after-load", "Alert later", "showed an alert \"hello after load\"; accepted." },
        { "/confirm", "Cancelled", "showed a question to confirm \"Go on?\"; cancelled." },
        { "/prompt", "No answer", "showed a prompt \"Your name?\"; cancelled." },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public async Task A_dialog_is_answered_at_once_with_a_line_naming_the_page_and_its_text(string path, string title, string line)
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url(path));

        await Until(() => log.Messages.Any(m => m.Contains(line, StringComparison.Ordinal)), "the dialog's line");
        await Until(() => view.State == WebLoadState.Loaded && view.Title == title, $"{path} loaded as \"{title}\"");
        Assert.Contains(log.Messages, m => m == $"Web view: the page at {Site.Url(path)} {line}");

        // The view is not held: the next page loads.
        view.LoadUrl(Site.Url("/title"));
        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Loopback Title", "the next page");
    }

    [Fact]
    public async Task A_page_that_shows_alerts_without_end_neither_floods_the_log_nor_holds_its_view()
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/alert-loop"));
        await Until(() => log.Messages.Any(m => m.Contains("rest are answered without a line", StringComparison.Ordinal)), "the note that further dialogs go unlogged");
        await Task.Delay(3000);

        Assert.Equal(20, log.Messages.Count(m => m.Contains("showed an alert", StringComparison.Ordinal)));
        view.LoadUrl(Site.Url("/title"));
        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Loopback Title", "the next page");
    }

    [Fact]
    public async Task A_page_that_asks_before_it_is_left_is_left()
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/before-unload"));
        await Settled(view);

        // The browser asks only when someone used the page.
        view.Click(new Vector2(50f, 50f));
        await Task.Delay(600);
        view.LoadUrl(Site.Url("/title"));

        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Loopback Title", "the next page");
        Assert.Contains(log.Messages, m => m.Contains("/before-unload showed a question before leaving", StringComparison.Ordinal) && m.EndsWith("left the page.", StringComparison.Ordinal));
    }

    public static TheoryData<string> Runaways => ["/loop-inline", "/loop-later"];

    [Theory]
    [MemberData(nameof(Runaways))]
    public async Task A_page_whose_script_runs_without_end_is_closed_and_the_next_load_of_its_view_works(string path)
    {
        using var log = LogCapture.Start();
        var view = new WebView(fixture.Browser, 400, 300, TimeSpan.FromSeconds(30));
        view.LoadUrl(Site.Url(path));

        // Well before the load's own 30 s: the reason is the script, not a slow server.
        await Until(() => view.State == WebLoadState.Failed, "the page to be found stopped", seconds: 15);
        Assert.Equal(Site.Url(path), view.Error!.Address);
        Assert.Contains(Stopped, view.Error.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain("did not load", view.Error.Reason, StringComparison.Ordinal);

        view.LoadUrl(Site.Url("/title"));
        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Loopback Title", "the next page in a fresh page");
        await FirstPicture(view);
        await ClosesWithinBound(view);
    }

    [Fact]
    public async Task A_click_that_starts_a_script_without_end_fails_the_view_and_the_next_load_works()
    {
        var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/loop-on-click"));
        await Settled(view);
        Assert.Equal(WebLoadState.Loaded, view.State);

        view.Click(new Vector2(50f, 50f));
        await Until(() => view.State == WebLoadState.Failed, "the page to be found stopped", seconds: 15);
        Assert.Contains(Stopped, view.Error!.Reason, StringComparison.Ordinal);

        view.LoadUrl(Site.Url("/title"));
        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Loopback Title", "the next page");
        await ClosesWithinBound(view);
    }

    [Fact]
    public async Task A_view_closes_within_a_bound_while_its_page_runs_a_script_without_end()
    {
        var view = new WebView(fixture.Browser, 400, 300, TimeSpan.FromSeconds(30));
        view.LoadUrl(Site.Url("/loop-inline"));
        await Task.Delay(1500);
        await ClosesWithinBound(view);
    }

    [Fact]
    public async Task Two_hundred_new_windows_are_refused_and_the_browser_does_not_grow()
    {
        using var log = LogCapture.Start();
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/title"));
        await Settled(view);
        await Task.Delay(500);
        int before = ProcessTree.Below(fixture.Browser.ProcessId!.Value).Count;

        view.LoadUrl(Site.Url("/popups"));
        await Until(() => view.State == WebLoadState.Loaded && view.Title == "Popups", "the page that opens windows");
        await Until(() => log.Messages.Any(m => m.Contains("rest are answered without a line", StringComparison.Ordinal)), "the note that further windows go unlogged");
        await Task.Delay(1000);

        int after = ProcessTree.Below(fixture.Browser.ProcessId!.Value).Count;
        Assert.True(after <= before + 1, $"the browser had {before} processes before the page and {after} after");
        Assert.Contains(log.Messages, m => m == $"Web view: the page at {Site.Url("/popups")} tried to open a new window at \"{Site.Url("/title?0")}\"; new windows are not kept, so it was refused.");
        Assert.InRange(log.Messages.Count(m => m.Contains("tried to open a new window", StringComparison.Ordinal)), 1, 20);
    }

    [Fact]
    public async Task A_link_meant_for_a_new_window_opens_in_the_same_view()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/new-window-link"));
        await Settled(view);

        view.Click(new Vector2(60f, 20f));
        await Until(() => view.Title == "Target", "the link's page in this view");
        Assert.Equal((WebLoadState.Loaded, Site.Url("/target")), (view.State, view.Address));
    }

    [Fact]
    public async Task A_script_jump_to_about_blank_is_refused_like_the_other_schemes()
    {
        using var view = new WebView(fixture.Browser, 400, 300, Timeout);
        view.LoadUrl(Site.Url("/to-blank"));

        await Until(() => view.State == WebLoadState.Failed, "the jump to be refused");
        Assert.Equal("about:blank", view.Error!.Address);
        Assert.Equal("The page tried to go to an address of the \"about:\" kind; only http and https addresses are shown, so it was refused.", view.Error.Reason);
    }

    private static async Task ClosesWithinBound(WebView view)
    {
        var clock = Stopwatch.StartNew();
        var closing = view.CloseAsync();
        Assert.True(await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(10))) == closing, "the view did not close within 10 s");
        await closing;
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }
}
