/*
 * Checks the log view mostly without a window: lines are written to a LogView, then scrolling,
 * filters or clicks are applied, and the result is read back through Lines, Shown, ShownStack and
 * ScrollOffset. Only the fitting of long lines needs real text measurement, so that class runs in
 * a test window and belongs to the serial collection. The stack tests also lend their region,
 * thrown exception and click builder to the other log tests, so a change to these helpers reaches
 * those too.
 */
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
        // The offset counts lines back from the newest, so it grows from 3 to 4 with the new line
        // and the same lines stay in view.
        Assert.Equal(4, view.ScrollOffset);

        // Scrolling past the newest line stops at 0, and from there a new line leaves the offset
        // at 0.
        view.Scroll(-100);
        view.Write(new LogEntry(LogLevel.Info, "newer"));
        Assert.Equal(0, view.ScrollOffset);

        view.Scroll(100);
        // Twelve lines are held by now, so the offset stops at 11 and the oldest line stays in
        // view.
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
        // Until the clock is followed the time reads 0.000; a line keeps the time it was written
        // at, as the first one shows.
        time.Follow(engine.Clock);
        // Frame 91 is therefore at 90 / 60 = 1.5 s.
        engine.Run(91); // the first frame is at 0 s

        view.Write(new LogEntry(LogLevel.Warning, "a late answer"));

        Assert.Equal(["    0.000  [Info] before the engine", "    1.500  [Warning] a late answer"], view.Lines().Select(l => l.Message));
    }

    [Fact]
    public void The_filter_shows_only_the_chosen_levels_and_keeps_the_rest_for_later()
    {
        var view = new LogView();
        // Tall enough for twenty rows, so only the filter and the scroll decide what is shown.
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
        // One line back among the two that pass the filter leaves out "three" and ends the view at
        // "two".
        view.Scroll(1);
        view.Write(new LogEntry(LogLevel.Info, "five"));
        Assert.Equal(["[Warning] two"], view.Shown(rect));

        // The newest line shows again although the view was scrolled back: changing the filter
        // returns it to the bottom.
        view.ShowFrom(LogLevel.Info);
        Assert.Equal(["[Info] one", "[Warning] two", "[Error] three", "[Info] four", "[Info] five"], view.Shown(rect));
    }

    [Fact]
    public void A_message_of_several_lines_shows_as_several_lines_of_its_level()
    {
        var view = new LogView();

        // Both kinds of line break split the message. Only the first part gets the level as a
        // prefix, but each part keeps the level itself, so a filter treats them alike.
        view.Write(new LogEntry(LogLevel.Error, "NullReferenceException: boom\r\n  at First()\n  at Second()"));

        Assert.Equal(
            [new(LogLevel.Error, "[Error] NullReferenceException: boom"), new(LogLevel.Error, "  at First()"), new(LogLevel.Error, "  at Second()")],
            view.Lines());
    }
}

public class LogViewStackTests
{
    /// <summary>
    /// The region starts at y 600 while clicks are given from its own top, so a mix-up of window
    /// and region coordinates would miss the rows.
    /// </summary>
    internal static readonly PixelRect Rect = new(0, 600, 800, 200);

    internal static Exception Caught()
    {
        try
        {
            // It has to be thrown, not just created: an exception gets its stack trace, and with
            // it this method's name, only when thrown.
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

        // The newest line carries no exception, so a click on it opens nothing.
        view.HandleInput(ClickOnLine(0));
        Assert.Empty(view.ShownStack);

        view.HandleInput(ClickOnLine(1));
        // The stack shown is the exception's full text, one entry per line, with the platform's
        // line breaks made equal before the split.
        Assert.Equal(error.ToString().ReplaceLineEndings("\n").Split('\n'), view.ShownStack);
        Assert.Contains(view.ShownStack, line => line.Contains(nameof(Caught), StringComparison.Ordinal));
        Assert.Equal("[Error] InvalidOperationException: boom", view.Lines()[0].Message);

        // The open stack lies between its line and the newer one, which moves the error's row up
        // by the height of the stack's lines; the click has to follow it there.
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

        // As many lines as the log holds, which is just enough to push out the error written
        // before them.
        for (int i = 0; i < LogView.Capacity; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        view.HandleInput(ClickOnLine(0));
        Assert.Empty(view.ShownStack);
    }
}

/// <summary>
/// The row count is the height less 4, divided by 19 and rounded down: 42 gives 38 / 19 = 2 rows
/// and 61 gives 57 / 19 = 3, each exactly full, while 52 leaves 10 px unused.
/// </summary>
public class LogViewRowTests
{
    // A row is 19 px and the region keeps 4 px below the last: 41 px hold one whole row and part of another.
    [Theory]
    [InlineData(41, 1)]
    [InlineData(42, 2)]
    [InlineData(52, 2)]
    [InlineData(61, 3)]
    public void Only_rows_that_fit_whole_are_shown(int height, int rows)
    {
        var view = new LogView();
        for (int i = 0; i < 10; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        var shown = view.Shown(new PixelRect(0, 100, 800, height));

        Assert.Equal(Enumerable.Range(10 - rows, rows).Select(i => $"[Info] line {i}"), shown);
    }
}

/// <summary>A line wider than the log's region is cut where it still fits with an ellipsis after it.</summary>
[Collection(ProcessWide.Name)]
public sealed class LogViewLineFitTests
{
    /// <summary>
    /// The cases are a line that fits, one that must be cut, and one of emoji that take two chars
    /// each, where a cut by chars could fall inside a character.
    /// </summary>
    [WindowTheory]
    [InlineData("[Info] short", 400f)]
    [InlineData("[Warning] Web view: could not show http://portal.example.jp: The name could not be resolved: this machine may be offline", 400f)]
    [InlineData("[Info] ⚠ 😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", 120f)]
    public void A_line_shows_whole_or_as_its_longest_start_that_leaves_room_for_the_ellipsis(string message, float width)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            int fits = LogView.FittingLength(message, width, text);
            float whole = text.Measure(message, 15f).X;
            if (whole <= width)
            {
                Assert.Equal(message.Length, fits);
                return;
            }

            // At least one character stays and at least one goes, which also keeps the indexing of
            // the message below within bounds.
            Assert.InRange(fits, 1, message.Length - 1);
            Assert.False(char.IsHighSurrogate(message[fits - 1]), "the cut splits a surrogate pair");
            float shown = text.Measure(message.AsSpan(0, fits), 15f).X + text.Measure("…", 15f).X;
            Assert.True(shown <= width, $"{shown} px shown in {width} px");
            // The next longer start takes in a whole character, two chars where a surrogate pair
            // begins. If that still fitted with the ellipsis, the cut would have come too early.
            int next = fits + (char.IsHighSurrogate(message[fits]) ? 2 : 1);
            float longer = text.Measure(message.AsSpan(0, next), 15f).X + text.Measure("…", 15f).X;
            Assert.True(longer > width, $"one more character would still fit: {longer} px in {width} px");
        });
    }
}
