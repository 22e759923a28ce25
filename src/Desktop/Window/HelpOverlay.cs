/*
 * Sizes, places and paints a centred help box listing sections of controls with their actions.
 * Draw calls Place on each call. Place measures both columns through ColumnWidths, one type size
 * after another, and returns a Layout holding the box, the chosen size and the action column's x.
 * Draw then walks the same sections in the same order, so the line count and spacing in Place must
 * match how Draw moves down. Nothing is kept between calls.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The F1 overlay: every key and mouse control of the window and its panels.</summary>
internal static class HelpOverlay
{
    // Largest first: the help takes the largest size whose every line fits the window, so a small window
    // shows all of it in smaller type instead of cutting the last sections or the longest lines off.
    private static readonly float[] LineSizes = [17f, 15f, 13f, 11f];
    /// <summary>
    /// Used twice: as the gap between box and window edge, and as the padding inside the box.
    /// </summary>
    private const int Margin = 20;
    private const int ControlIndent = 40;
    private const int ColumnGap = 24;
    private const int Top = 56;

    /// <summary>Where the help box lies and the type size its lines take.</summary>
    public readonly record struct Layout(PixelRect Box, float LineSize, float ActionX)
    {
        public float TitleSize => LineSize + 5f;

        public float LineHeight => TextRenderer.LineHeight(LineSize);

        /// <summary>
        /// Place reserves the same Top in the box's height, so the title's space and the first line
        /// move together.
        /// </summary>
        public float FirstLineY => Box.Y + Top;
    }

    public static Layout Place(int windowWidth, int windowHeight, TextRenderer text, IReadOnlyList<(string Section, IReadOnlyList<HelpEntry> Entries)> sections)
    {
        int lines = 0;
        for (int s = 0; s < sections.Count; s++)
        {
            // The extra line is the section's heading: sections of 3 and 5 entries make 4 + 6 = 10
            // lines.
            lines += sections[s].Entries.Count + 1;
        }

        int availableWidth = Math.Max(0, windowWidth - (2 * Margin));
        int availableHeight = Math.Max(0, windowHeight - (2 * Margin));
        float size = LineSizes[^1];
        int width = availableWidth;
        int height = availableHeight;
        float controlWidth = 0f;
        foreach (float candidate in LineSizes)
        {
            var (controls, actions) = ColumnWidths(text, sections, candidate);
            // With controls 100 wide and actions 300, this is 40 + 100 + 24 + 300 + 20 = 484,
            // which fits a window at least 524 wide.
            int needWidth = (int)MathF.Ceiling(ControlIndent + controls + ColumnGap + actions + Margin);
            int needHeight = (int)MathF.Ceiling(Top + (lines * TextRenderer.LineHeight(candidate)) + Margin);
            // Stored before the fit is tested, so when no size fits, the last and smallest stays,
            // with its box cut to the available space.
            size = candidate;
            controlWidth = controls;
            width = Math.Min(availableWidth, needWidth);
            height = Math.Min(availableHeight, needHeight);
            if (needWidth <= availableWidth && needHeight <= availableHeight)
            {
                break;
            }
        }

        int x = (windowWidth - width) / 2;
        int y = (windowHeight - height) / 2;
        // The action column starts after the widest control at the chosen size, so controlWidth
        // must come from the same pass as size.
        return new Layout(new PixelRect(x, y, width, height), size, x + ControlIndent + controlWidth + ColumnGap);
    }

    public static void Draw(int windowWidth, int windowHeight, TextRenderer text, IReadOnlyList<(string Section, IReadOnlyList<HelpEntry> Entries)> sections)
    {
        var layout = Place(windowWidth, windowHeight, text, sections);
        var box = layout.Box;
        // Dims the whole window first, so the box and text drawn next keep their own brightness.
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Color(0, 0, 0, 140));
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, new Color(30, 32, 40, 245));
        Raylib.DrawRectangleLines(box.X, box.Y, box.Width, box.Height, new Color(120, 130, 150, 255));
        text.Draw("Keys and mouse (F1 closes this help)", new Vector2(box.X + Margin, box.Y + 16), layout.TitleSize, Color.White);

        float cy = layout.FirstLineY;
        // Indexed loops: enumerating through the list interfaces would allocate on every frame the help shows.
        for (int s = 0; s < sections.Count; s++)
        {
            var (section, entries) = sections[s];
            text.Draw(section, new Vector2(box.X + Margin, cy), layout.LineSize, new Color(140, 190, 255, 255));
            cy += layout.LineHeight;
            for (int e = 0; e < entries.Count; e++)
            {
                var entry = entries[e];
                text.Draw(entry.Control, new Vector2(box.X + ControlIndent, cy), layout.LineSize, new Color(240, 220, 150, 255));
                text.Draw(entry.Action, new Vector2(layout.ActionX, cy), layout.LineSize, new Color(220, 222, 228, 255));
                cy += layout.LineHeight;
            }
        }
    }

    /// <summary>
    /// Each column's widest text is found separately, since the two maxima may come from different
    /// entries; without entries both are 0.
    /// </summary>
    private static (float Controls, float Actions) ColumnWidths(TextRenderer text, IReadOnlyList<(string Section, IReadOnlyList<HelpEntry> Entries)> sections, float size)
    {
        float controls = 0f;
        float actions = 0f;
        for (int s = 0; s < sections.Count; s++)
        {
            var entries = sections[s].Entries;
            for (int e = 0; e < entries.Count; e++)
            {
                controls = MathF.Max(controls, text.Measure(entries[e].Control, size).X);
                actions = MathF.Max(actions, text.Measure(entries[e].Action, size).X);
            }
        }

        return (controls, actions);
    }
}
