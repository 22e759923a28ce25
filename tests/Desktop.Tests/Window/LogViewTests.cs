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
            view.Write(i == LogView.Capacity + 4 ? LogLevel.Error : LogLevel.Info, $"line {i}");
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
            view.Write(LogLevel.Info, $"line {i}");
        }

        view.Scroll(3);
        view.Write(LogLevel.Info, "new");
        Assert.Equal(4, view.ScrollOffset);

        view.Scroll(-100);
        view.Write(LogLevel.Info, "newer");
        Assert.Equal(0, view.ScrollOffset);

        view.Scroll(100);
        Assert.Equal(view.Count - 1, view.ScrollOffset);
    }
}

public class LogViewLineTests
{
    [Fact]
    public void A_message_of_several_lines_shows_as_several_lines_of_its_level()
    {
        var view = new LogView();

        view.Write(LogLevel.Error, "NullReferenceException: boom\r\n  at First()\n  at Second()");

        Assert.Equal(
            [new(LogLevel.Error, "[Error] NullReferenceException: boom"), new(LogLevel.Error, "  at First()"), new(LogLevel.Error, "  at Second()")],
            view.Lines());
    }
}
