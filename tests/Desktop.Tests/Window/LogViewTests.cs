using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Window;

public class LogViewTests
{
    [Fact]
    public void Keeps_the_newest_lines_formatted_with_their_level()
    {
        var view = new LogView();
        for (int i = 0; i < LogView.Capacity + 5; i++)
        {
            view.Write(new LogEntry(i == LogView.Capacity + 4 ? LogLevel.Error : LogLevel.Info, $"line {i}"));
        }

        var lines = view.Lines();

        Assert.Equal(LogView.Capacity, lines.Count);
        Assert.Equal(new LogEntry(LogLevel.Info, "[Info] line 5"), lines[0]);
        Assert.Equal(new LogEntry(LogLevel.Error, "[Error] line 1004"), lines[^1]);
    }

    [Fact]
    public void Scrolled_back_it_holds_its_lines_in_view_and_at_the_bottom_it_follows()
    {
        var view = new LogView();
        for (int i = 0; i < 10; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        view.Scroll(3);
        view.Write(new LogEntry(LogLevel.Info, "new"));
        Assert.Equal(4, view.ScrollOffset);

        view.Scroll(-100);
        view.Write(new LogEntry(LogLevel.Info, "newer"));
        Assert.Equal(0, view.ScrollOffset);

        view.Scroll(100);
        Assert.Equal(view.Count - 1, view.ScrollOffset);
    }
}

public class LogViewLineTests
{
    [Fact]
    public void Each_line_carries_the_app_time_when_the_view_is_given_it()
    {
        var engine = new Engine(FrameClock.Fixed());
        var time = new HalvoCompanion.Desktop.Hosting.AppTime();
        var view = new LogView(time.Line);
        view.Write(new LogEntry(LogLevel.Info, "before the engine"));
        time.Follow(engine.Clock);
        engine.Run(91); // the first frame is at 0 s

        view.Write(new LogEntry(LogLevel.Warning, "a late answer"));

        Assert.Equal(["    0.000  [Info] before the engine", "    1.500  [Warning] a late answer"], view.Lines().Select(l => l.Message));
    }

    [Fact]
    public void The_filter_shows_only_the_chosen_levels_and_keeps_the_rest_for_later()
    {
        var view = new LogView();
        var rect = new PixelRect(0, 0, 800, 400);
        view.Write(new LogEntry(LogLevel.Info, "one"));
        view.Write(new LogEntry(LogLevel.Warning, "two"));
        view.Write(new LogEntry(LogLevel.Error, "three"));
        view.Write(new LogEntry(LogLevel.Info, "four"));

        view.ShowFrom(LogLevel.Warning);
        Assert.Equal(["[Warning] two", "[Error] three"], view.Shown(rect));
        view.ShowFrom(LogLevel.Error);
        Assert.Equal(["[Error] three"], view.Shown(rect));

        // Scrolled back under a filter, a new hidden line moves nothing.
        view.ShowFrom(LogLevel.Warning);
        view.Scroll(1);
        view.Write(new LogEntry(LogLevel.Info, "five"));
        Assert.Equal(["[Warning] two"], view.Shown(rect));

        view.ShowFrom(LogLevel.Info);
        Assert.Equal(["[Info] one", "[Warning] two", "[Error] three", "[Info] four", "[Info] five"], view.Shown(rect));
    }

    [Fact]
    public void A_message_of_several_lines_shows_as_several_lines_of_its_level()
    {
        var view = new LogView();

        view.Write(new LogEntry(LogLevel.Error, "NullReferenceException: boom\r\n  at First()\n  at Second()"));

        Assert.Equal(
            [new(LogLevel.Error, "[Error] NullReferenceException: boom"), new(LogLevel.Error, "  at First()"), new(LogLevel.Error, "  at Second()")],
            view.Lines());
    }
}

public class LogViewStackTests
{
    internal static readonly PixelRect Rect = new(0, 600, 800, 200);

    internal static Exception Caught()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException error)
        {
            return error;
        }
    }

    /// <summary>A click on a line counted from the newest, above the bottom margin and any stack lines shown below it.</summary>
    internal static PanelInput ClickOnLine(int fromNewest, int stackLinesBelow = 0) => new()
    {
        Rect = Rect,
        Mouse = new System.Numerics.Vector2(
            100f,
            Rect.Height - 4 - (TextRenderer.LineHeight(15f) * (fromNewest + 0.5f)) - (TextRenderer.LineHeight(13f) * stackLinesBelow)),
        IsHovered = true,
        Left = MouseButtonFrame.Clicks(1),
    };

    [Fact]
    public void A_click_on_a_line_with_an_error_shows_its_stack_and_a_second_click_hides_it()
    {
        var view = new LogView();
        var error = Caught();
        view.Write(new LogEntry(LogLevel.Error, Log.Describe(error), error));
        view.Write(new LogEntry(LogLevel.Info, "after"));

        view.HandleInput(ClickOnLine(0));
        Assert.Empty(view.ShownStack);

        view.HandleInput(ClickOnLine(1));
        Assert.Equal(error.ToString().ReplaceLineEndings("\n").Split('\n'), view.ShownStack);
        Assert.Contains(view.ShownStack, line => line.Contains(nameof(Caught), StringComparison.Ordinal));
        Assert.Equal("[Error] InvalidOperationException: boom", view.Lines()[0].Message);

        view.HandleInput(ClickOnLine(1, stackLinesBelow: view.ShownStack.Count));
        Assert.Empty(view.ShownStack);
    }

    [Fact]
    public void The_stack_goes_when_its_line_leaves_the_log()
    {
        var view = new LogView();
        var error = Caught();
        view.Write(new LogEntry(LogLevel.Error, Log.Describe(error), error));
        view.HandleInput(ClickOnLine(0));
        Assert.NotEmpty(view.ShownStack);

        for (int i = 0; i < LogView.Capacity; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        view.HandleInput(ClickOnLine(0));
        Assert.Empty(view.ShownStack);
    }
}
