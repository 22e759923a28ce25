/*
 * Lays out, hit-tests and draws a popup grid of fault targets, and turns left clicks into calls on
 * the shared GlassesStripControls. Place settles the column widths and the row count from which
 * EntryBox derives its boxes, so it has to run before HandleInput and Draw rely on them.
 * HandleInput stores the hovered entry and zone in fields that Press, Release and Draw read. The
 * open flag, the chosen target and the faults live in the controls object; this class keeps only
 * layout and mouse state.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using Raylib_cs;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The list to choose the fault target from, opened by the strip's target control over the glasses' view:
/// every library method and notification in columns, each with its armed fault and a ✕ that clears it.
/// A click on an entry chooses it and closes the list; so does a click elsewhere on the strip, and the
/// mouse going well away from it. A click on the ✕ clears the fault and leaves the list open.
/// </summary>
internal sealed class FaultTargetList(GlassesStripControls controls) : IWindowPopup
{
    public const float TextSize = 14f;
    private const int EntryHeight = 20;
    private const int Pad = 6;
    private const int LeaveMargin = 40;

    private static readonly Color Background = new(32, 34, 40, 245);
    private static readonly Color Border = new(120, 124, 136, 255);
    private static readonly Color Ink = new(220, 222, 228, 255);
    private static readonly Color Armed = new(240, 190, 80, 255);
    private static readonly Color Current = new(58, 64, 82, 255);
    private static readonly Color Hover = new(255, 255, 255, 40);

    /// <summary>
    /// Starts at 1 and is kept at least 1 by Place, because EntryBox divides by it.
    /// </summary>
    private int _rows = 1;
    private int _columnWidth = 1;
    private int _clearWidth = 1;
    private int _hovered = -1;
    private bool _hoveredClear;
    private int _pressed = -1;
    private bool _pressedClear;
    /// <summary>
    /// Set once the mouse has been over the list. Until then distance doesn't close it, since it
    /// opens from a click on the strip, where the mouse may already be beyond the margin.
    /// </summary>
    private bool _entered;

    public IReadOnlyList<HelpEntry> Help { get; } = [];

    public PixelRect Place(in WindowLayout layout, TextRenderer text)
    {
        if (!controls.TargetListOpen)
        {
            _entered = false;
            return default;
        }

        var targets = GlassesStripControls.Targets;
        // Text is measured only while the width still has its initial 1; later calls reuse the
        // result.
        if (_columnWidth <= 1)
        {
            float widestFault = 0f;
            foreach (var fault in Enum.GetValues<GlassesFault>())
            {
                widestFault = MathF.Max(widestFault, text.Measure(ArmedLabel(fault), TextSize).X);
            }

            float widest = 0f;
            foreach (var target in targets)
            {
                widest = MathF.Max(widest, text.Measure(target + "  ", TextSize).X);
            }

            // The label is drawn 4 pixels in from the box's right edge, so 8 extra leave the
            // widest label 4 pixels of clickable room on either side.
            _clearWidth = (int)MathF.Ceiling(widestFault) + 8;
            _columnWidth = (int)MathF.Ceiling(widest) + _clearWidth + (2 * Pad);
        }

        var view = layout.GlassesView;
        // Fills the view's height first, then evens out the columns. With 50 targets and a view
        // 412 high, 20 rows fit, which takes 3 columns; spread over 3 columns, 17 rows are enough,
        // so the list is 352 high.
        _rows = Math.Max(1, Math.Min(targets.Count, (view.Height - (2 * Pad)) / EntryHeight));
        int columns = (targets.Count + _rows - 1) / _rows;
        _rows = (targets.Count + columns - 1) / columns;
        int width = Math.Min(view.Width, (columns * _columnWidth) + (2 * Pad));
        int height = (_rows * EntryHeight) + (2 * Pad);
        // Sits directly on top of the strip, but never starts above the view's top edge.
        return new PixelRect(view.X, Math.Max(view.Y, layout.Strip.Y - height), width, height);
    }

    public void HandleInput(in PanelInput input)
    {
        if (!controls.TargetListOpen)
        {
            return;
        }

        _hovered = input.IsHovered || input.HasCapture ? EntryAt(input.Mouse) : -1;
        // Only an armed entry has a clear zone; on an unarmed one, the same spot chooses the
        // target.
        _hoveredClear = _hovered >= 0 && controls.FaultAt(_hovered) != GlassesFault.None && input.Mouse.X >= ClearZoneX(_hovered);
        _entered |= input.IsHovered;
        // In the order the button did it; clicks within the frame all choose the same entry, so one stands for them.
        var left = input.Left;
        if (left.EndsEarlierPress)
        {
            Release();
        }

        if (left.WholeClicks > 0)
        {
            Press();
            Release();
        }

        if (left.BeginsHeldPress)
        {
            Press();
        }

        var r = input.Rect;
        bool farAway = input.Mouse.X < -LeaveMargin || input.Mouse.Y < -LeaveMargin
            || input.Mouse.X > r.Width + LeaveMargin || input.Mouse.Y > r.Height + LeaveMargin;
        // A held button keeps the list open however far the mouse is dragged.
        if (_entered && farAway && !input.HasCapture)
        {
            controls.TargetListOpen = false;
        }
    }

    private void Press()
    {
        _pressed = _hovered;
        _pressedClear = _hoveredClear;
    }

    private void Release()
    {
        // Entry and zone must both match the press: going down on the name and up on the ✕ does
        // nothing.
        if (_pressed >= 0 && _pressed == _hovered && _pressedClear == _hoveredClear)
        {
            if (_pressedClear)
            {
                controls.ClearFaultAt(_pressed);
            }
            else
            {
                controls.ChooseFaultTarget(_pressed);
            }
        }

        _pressed = -1;
    }

    private static string ArmedLabel(GlassesFault fault) => GlassesStripControls.ShortName(fault) + "  ✕";

    // Where the ✕ zone of an armed entry begins, relative to the list's top-left corner.
    private float ClearZoneX(int index)
    {
        var box = EntryBox(index);
        return box.X + box.Width - _clearWidth;
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Background);
        Raylib.DrawRectangleLines(rect.X, rect.Y, rect.Width, rect.Height, Border);
        var targets = GlassesStripControls.Targets;
        int current = IndexOf(controls.FaultTarget);
        for (int i = 0; i < targets.Count; i++)
        {
            var box = EntryBox(i);
            int x = rect.X + (int)box.X;
            int y = rect.Y + (int)box.Y;
            if (i == current)
            {
                Raylib.DrawRectangle(x, y, (int)box.Width, (int)box.Height, Current);
            }

            if (i == _hovered)
            {
                // Over the ✕ only the clear zone lights up, showing that a click will clear
                // instead of choose.
                int from = _hoveredClear ? rect.X + (int)ClearZoneX(i) : x;
                Raylib.DrawRectangle(from, y, x + (int)box.Width - from, (int)box.Height, Hover);
            }

            float top = y + ((EntryHeight - TextRenderer.LineHeight(TextSize)) / 2f);
            text.Draw(targets[i], new Vector2(x + 4, top), TextSize, Ink);
            var fault = controls.FaultAt(i);
            if (fault != GlassesFault.None)
            {
                string name = ArmedLabel(fault);
                float width = text.Measure(name, TextSize).X;
                text.Draw(name, new Vector2(x + box.Width - width - 4, top), TextSize, Armed);
            }
        }
    }

    /// <summary>The entry's box relative to the list's top-left corner.</summary>
    internal Rectangle EntryBox(int index) =>
        new(Pad + ((index / _rows) * _columnWidth), Pad + ((index % _rows) * EntryHeight), _columnWidth - 2, EntryHeight);

    /// <summary>
    /// Finds the entry under a point relative to the list's corner, or -1. Right and bottom edges
    /// are exclusive, so stacked entries never both match, and the 2 pixels between columns belong
    /// to none.
    /// </summary>
    private int EntryAt(Vector2 mouse)
    {
        for (int i = 0; i < GlassesStripControls.Targets.Count; i++)
        {
            var b = EntryBox(i);
            if (mouse.X >= b.X && mouse.X < b.X + b.Width && mouse.Y >= b.Y && mouse.Y < b.Y + b.Height)
            {
                return i;
            }
        }

        return -1;
    }

    private static int IndexOf(string target)
    {
        var targets = GlassesStripControls.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] == target)
            {
                return i;
            }
        }

        return -1;
    }
}
