using System.Numerics;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The live log of the app: a log sink that keeps the newest lines (from any thread) and a panel that
/// shows them coloured by level, newest at the bottom. The wheel scrolls back; scrolled to the bottom
/// it follows new lines.
/// </summary>
public sealed class LogView : ILogSink, IWindowPanel
{
    public const int Capacity = 1000;
    private const float TextSize = 15f;

    private readonly Lock _gate = new();
    private readonly LogEntry[] _ring = new LogEntry[Capacity];
    private readonly LogEntry[] _snapshot = new LogEntry[Capacity];
    private int _next;
    private int _count;
    private int _scroll;

    public IReadOnlyList<HelpEntry> Help { get; } = [new("Mouse wheel over the log", "scroll back through the log; scroll to the bottom to follow it")];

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

    public void Write(LogLevel level, string message)
    {
        // Formatted here, on the writer's thread, so drawing allocates nothing; a message of several
        // lines becomes several lines of the view.
        string formatted = ConsoleLogSink.Format(level, message);
        if (formatted.Contains('\n'))
        {
            foreach (var line in formatted.Split('\n'))
            {
                Add(new LogEntry(level, line.TrimEnd('\r')));
            }

            return;
        }

        Add(new LogEntry(level, formatted));
    }

    private void Add(LogEntry entry)
    {
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
            if (_scroll > 0)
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
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, new Color(18, 18, 22, 255));
        int count;
        int scroll;
        lock (_gate)
        {
            count = _count;
            scroll = _scroll;
            for (int i = 0; i < count; i++)
            {
                _snapshot[i] = _ring[(_next - count + i + Capacity) % Capacity];
            }
        }

        float lineHeight = TextRenderer.LineHeight(TextSize);
        float y = rect.Bottom - 4 - lineHeight;
        for (int i = count - 1 - scroll; i >= 0 && y > rect.Y - lineHeight; i--)
        {
            var entry = _snapshot[i];
            text.Draw(entry.Message, new Vector2(rect.X + 6, y), TextSize, ColorOf(entry.Level));
            y -= lineHeight;
        }

        if (scroll > 0)
        {
            string marker = "▼ newer lines below";
            var size = text.Measure(marker, 13f);
            text.Draw(marker, new Vector2(rect.Right - size.X - 8, rect.Y + 4), 13f, new Color(150, 150, 160, 255));
        }
    }

    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => new Color(240, 200, 80, 255),
        LogLevel.Error => new Color(255, 105, 97, 255),
        _ => new Color(205, 208, 214, 255),
    };
}
