using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The log's region is drawn again only when the log says it changed: a new line (from any thread),
/// a scroll, the filter and a stack opened must each count, or the log shows its old lines.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LogViewChangeTests
{
    // Keyed by name: the theory's signature cannot carry the internal view.
    private static readonly Dictionary<string, Action<LogView>> ChangeOf = new()
    {
        { "a new line", v => v.Write(new LogEntry(LogLevel.Info, "newer")) },
        { "a new line from another thread", v => Task.Run(() => v.Write(new LogEntry(LogLevel.Warning, "from a worker"))).Wait() },
        { "scrolled back", v => v.Scroll(2) },
        { "errors only", v => v.ShowFrom(LogLevel.Error) },
        { "the error's stack opened", v => v.HandleInput(LogViewStackTests.ClickOnLine(0)) },
    };

    public static TheoryData<string> Changes => new(ChangeOf.Keys);

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_log_shows_is_seen_once_it_has_drawn(string change)
    {
        var apply = ChangeOf[change];
        var view = new LogView();
        for (int i = 0; i < 6; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        var error = LogViewStackTests.Caught();
        view.Write(new LogEntry(LogLevel.Error, Log.Describe(error), error));
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            Draw(view, text);
            Assert.False(view.HasChanged, "with nothing new the log still counts as changed");

            apply(view);

            Assert.True(view.HasChanged, $"{change}: the log would keep its old picture");
            Draw(view, text);
            Assert.False(view.HasChanged, $"{change}: drawn again, the log still counts as changed");
        });
    }

    private static void Draw(LogView view, TextRenderer text) =>
        OffScreen.Draw(LogViewStackTests.Rect.Right, LogViewStackTests.Rect.Bottom, () => view.Draw(LogViewStackTests.Rect, text));
}
