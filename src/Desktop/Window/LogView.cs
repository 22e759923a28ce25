using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The live log of the app: a log sink that keeps the newest lines (from any thread) and a panel that
/// shows them coloured by level, newest at the bottom. The wheel scrolls back; scrolled to the bottom
/// it follows new lines. A line that logged a caught error is marked, and a click on it shows the
/// error's stack beneath it (another click hides it). The button at the top right chooses which levels
/// are shown: all, warnings and errors, or errors only.
/// </summary>
internal sealed class LogView : ILogSink, ICachedWindowPanel
{
    private static readonly Color Background = new(18, 18, 22, 255);
    private static readonly string[] FilterLabels = ["Show: all levels", "Show: warnings and errors", "Show: errors only"];

    public const int Capacity = 1000;
    private const float TextSize = 15f;
    private const float StackTextSize = 13f;
    private const int Margin = 4;
    private const string Ellipsis = "…";

    private static readonly float RowHeight = TextRenderer.LineHeight(TextSize);
    private static readonly float StackLineHeight = TextRenderer.LineHeight(StackTextSize);

    private readonly Func<LogLevel, string, string> _format;
    private readonly Lock _gate = new();
    private readonly LogEntry[] _ring = new LogEntry[Capacity];
    private readonly LogEntry[] _snapshot = new LogEntry[Capacity];
    private readonly List<Placed> _layout = [];
    private int _next;
    private int _count;
    private int _scroll;
    private long _written;

    // Main thread only: the row whose stack is shown (by the number it was written as) and its lines.
    private long _expanded = -1;
    private string[] _stack = [];
    private int _snapshotCount;
    private long _snapshotFirst;
    private volatile int _minimumLevel;
    private Rectangle _filterBox;

    // What the last drawing showed: lines written, scroll, filter and the open stack.
    private long _layoutWritten;
    private long _drawnWritten = -1;
    private int _drawnScroll;
    private int _drawnLevel;
    private long _drawnExpanded;

    /// <param name="format">How a line is written from its level and message (the window puts the app time first); by default as the console writes it.</param>
    public LogView(Func<LogLevel, string, string>? format = null) => _format = format ?? ConsoleLogSink.Format;

    public IReadOnlyList<HelpEntry> Help { get; } =
    [
        new("Mouse wheel over the log", "scroll back through the log; scroll to the bottom to follow it"),
        new("Click a log line marked ▶", "show or hide the stack of the error it logged"),
        new("Click \"Show: …\" at the log's top right", "show all levels, only warnings and errors, or only errors"),
        new("\"[Error] … Service not connected !\"", "expected at every start-up: the first poll finds the glasses before the service has connected"),
    ];

    /// <summary>Lines scrolled back from the newest; 0 follows new lines.</summary>
    public int ScrollOffset => _scroll;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>The lines of the stack shown under its line, empty while none is shown.</summary>
    public IReadOnlyList<string> ShownStack => _stack;

    public void Write(LogEntry entry)
    {
        // Formatted here, on the writer's thread, so drawing allocates nothing; a message of several
        // lines becomes several lines of the view, the first of which keeps the error.
        string formatted = _format(entry.Level, entry.Message);
        if (formatted.Contains('\n'))
        {
            var error = entry.Exception;
            foreach (var line in formatted.Split('\n'))
            {
                Add(new LogEntry(entry.Level, line.TrimEnd('\r'), error));
                error = null;
            }

            return;
        }

        Add(entry with { Message = formatted });
    }

    private void Add(LogEntry entry)
    {
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
            _written++;
            if (_scroll > 0 && (int)entry.Level >= _minimumLevel)
            {
                // Keep the lines in view still while new ones arrive below.
                _scroll = Math.Min(_scroll + 1, _count - 1);
            }
        }
    }

    /// <summary>The newest lines, oldest first, as the view shows them (formatted with their level).</summary>
    public List<LogEntry> Lines()
    {
        lock (_gate)
        {
            var lines = new List<LogEntry>(_count);
            for (int i = 0; i < _count; i++)
            {
                lines.Add(_ring[(_next - _count + i + Capacity) % Capacity]);
            }

            return lines;
        }
    }

    public void Scroll(int lines)
    {
        lock (_gate)
        {
            _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, _count - 1));
        }
    }

    public void HandleInput(in PanelInput input)
    {
        if (input.IsHovered && input.Wheel != 0f)
        {
            Scroll((int)MathF.Round(input.Wheel * 3f));
        }

        for (int i = input.IsHovered ? input.Left.Presses : 0; i > 0; i--)
        {
            var m = input.Mouse;
            if (m.X >= _filterBox.X && m.X < _filterBox.X + _filterBox.Width && m.Y >= _filterBox.Y && m.Y < _filterBox.Y + _filterBox.Height)
            {
                ShowFrom((LogLevel)((_minimumLevel + 1) % FilterLabels.Length));
            }
            else
            {
                ToggleStackAt(input.Rect, input.Rect.Y + input.Mouse.Y);
            }
        }
    }

    /// <summary>The messages that <paramref name="rect"/> shows now, top to bottom (stack lines left out).</summary>
    internal List<string> Shown(PixelRect rect)
    {
        Layout(rect);
        var shown = new List<string>();
        for (int i = _layout.Count - 1; i >= 0; i--)
        {
            if (_layout[i].StackLine < 0)
            {
                shown.Add(_snapshot[_layout[i].Row].Message);
            }
        }

        return shown;
    }

    /// <summary>Shows the lines of <paramref name="level"/> and above, from the newest.</summary>
    public void ShowFrom(LogLevel level)
    {
        lock (_gate)
        {
            _minimumLevel = (int)level;
            _scroll = 0;
        }
    }

    public bool HasChanged
    {
        get
        {
            lock (_gate)
            {
                return _written != _drawnWritten || _scroll != _drawnScroll || _minimumLevel != _drawnLevel || _expanded != _drawnExpanded;
            }
        }
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Background);
        int scroll = Layout(rect);
        _drawnWritten = _layoutWritten;
        _drawnScroll = scroll;
        _drawnLevel = _minimumLevel;
        _drawnExpanded = _expanded;
        foreach (var placed in _layout)
        {
            if (placed.StackLine >= 0)
            {
                text.Draw(_stack[placed.StackLine], new Vector2(rect.X + 22, placed.Y), StackTextSize, new Color(170, 170, 182, 255));
                continue;
            }

            var entry = _snapshot[placed.Row];
            // A line wider than the region ends in an ellipsis, so a cut line never reads as whole.
            float room = rect.Width - 6 - (entry.Exception is null ? Margin : 26);
            int fits = FittingLength(entry.Message, room, text);
            var color = ColorOf(entry.Level);
            text.Draw(entry.Message.AsSpan(0, fits), new Vector2(rect.X + 6, placed.Y), TextSize, color);
            if (fits < entry.Message.Length)
            {
                text.Draw(Ellipsis, new Vector2(rect.X + 6 + text.Measure(entry.Message.AsSpan(0, fits), TextSize).X, placed.Y), TextSize, color);
            }

            if (entry.Exception is not null)
            {
                string marker = SequenceOf(placed.Row) == _expanded ? "▼" : "▶";
                text.Draw(marker, new Vector2(rect.Right - 20, placed.Y), 13f, new Color(150, 150, 160, 255));
            }
        }

        // The filter's button, placed by its label's width; kept relative to the panel, where the mouse comes in.
        string filter = FilterLabels[_minimumLevel];
        var filterSize = text.Measure(filter, 13f);
        _filterBox = new Rectangle(rect.Width - filterSize.X - 20, 4, filterSize.X + 12, filterSize.Y + 4);
        var box = new Rectangle(rect.X + _filterBox.X, rect.Y + _filterBox.Y, _filterBox.Width, _filterBox.Height);
        const string newer = "▼ newer lines below";
        float newerX = scroll > 0 ? box.X - text.Measure(newer, 13f).X - 12 : box.X;

        // A long line at the top runs under the button; the backing ends it cleanly before the button's label.
        int backingX = (int)newerX - 10;
        Raylib.DrawRectangle(backingX, rect.Y, rect.Right - backingX, (int)(box.Y + box.Height) - rect.Y + 3, Background);
        Raylib.DrawRectangleRounded(box, 0.3f, 4, _minimumLevel == 0 ? new Color(58, 64, 82, 255) : new Color(150, 110, 30, 255));
        text.Draw(filter, new Vector2(box.X + 6, box.Y + 2), 13f, new Color(232, 234, 240, 255));
        if (scroll > 0)
        {
            text.Draw(newer, new Vector2(newerX, rect.Y + 6), 13f, new Color(150, 150, 160, 255));
        }
    }

    /// <summary>
    /// How many characters of <paramref name="message"/> show in <paramref name="width"/> pixels: all of it
    /// when it fits, else the longest start that leaves room for the ellipsis after it.
    /// </summary>
    internal static int FittingLength(string message, float width, TextRenderer text)
    {
        if (text.Measure(message, TextSize).X <= width)
        {
            return message.Length;
        }

        float room = width - text.Measure(Ellipsis, TextSize).X;
        int low = 0;
        int high = message.Length - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (text.Measure(message.AsSpan(0, middle), TextSize).X <= room)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        // Never split a surrogate pair.
        return low > 0 && char.IsHighSurrogate(message[low - 1]) ? low - 1 : low;
    }

    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => new Color(240, 200, 80, 255),
        LogLevel.Error => new Color(255, 105, 97, 255),
        _ => new Color(205, 208, 214, 255),
    };

    private void ToggleStackAt(PixelRect rect, float y)
    {
        Layout(rect);
        foreach (var placed in _layout)
        {
            if (placed.StackLine >= 0 || y < placed.Y || y >= placed.Y + RowHeight)
            {
                continue;
            }

            var error = _snapshot[placed.Row].Exception;
            if (error is null)
            {
                return;
            }

            long sequence = SequenceOf(placed.Row);
            if (sequence == _expanded)
            {
                _expanded = -1;
                _stack = [];
            }
            else
            {
                _expanded = sequence;
                _stack = [.. error.ToString().Split('\n').Select(line => line.TrimEnd('\r'))];
            }

            return;
        }
    }

    /// <summary>
    /// Places the visible rows bottom-up into <see cref="_layout"/>, the shown stack under its row, from
    /// a copy of the ring taken under the lock; returns the scroll offset it used.
    /// </summary>
    private int Layout(PixelRect rect)
    {
        int scroll;
        lock (_gate)
        {
            _snapshotCount = _count;
            _snapshotFirst = _written - _count;
            _layoutWritten = _written;
            scroll = _scroll;
            for (int i = 0; i < _count; i++)
            {
                _snapshot[i] = _ring[(_next - _count + i + Capacity) % Capacity];
            }
        }

        if (_expanded >= 0 && _expanded < _snapshotFirst)
        {
            // Its line has left the log.
            _expanded = -1;
            _stack = [];
        }

        _layout.Clear();
        float bottom = rect.Bottom - Margin;
        int skip = scroll;
        // Only whole rows: a row cut at the region's top edge would show as half a line.
        for (int i = _snapshotCount - 1; i >= 0 && bottom - RowHeight >= rect.Y; i--)
        {
            if ((int)_snapshot[i].Level < _minimumLevel || skip-- > 0)
            {
                continue;
            }

            if (SequenceOf(i) == _expanded)
            {
                for (int line = _stack.Length - 1; line >= 0 && bottom - StackLineHeight >= rect.Y; line--)
                {
                    bottom -= StackLineHeight;
                    _layout.Add(new Placed(i, line, bottom));
                }
            }

            if (bottom - RowHeight < rect.Y)
            {
                break;
            }

            bottom -= RowHeight;
            _layout.Add(new Placed(i, -1, bottom));
        }

        return scroll;
    }

    private long SequenceOf(int snapshotRow) => _snapshotFirst + snapshotRow;

    /// <summary>A row of the snapshot, or one line of the shown stack under it, and the top of where it goes.</summary>
    private readonly record struct Placed(int Row, int StackLine, float Y);
}
