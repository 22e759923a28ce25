using System.Numerics;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The F1 overlay: every key and mouse control of the window and its panels.</summary>
internal static class HelpOverlay
{
    private const float TitleSize = 22f;
    private const float LineSize = 17f;

    public static void Draw(int windowWidth, int windowHeight, TextRenderer text, IReadOnlyList<(string Section, IReadOnlyList<HelpEntry> Entries)> sections)
    {
        float lineHeight = TextRenderer.LineHeight(LineSize);
        float controlWidth = 0f;
        int lines = 0;
        // Indexed loops: enumerating through the list interfaces would allocate on every frame the help shows.
        for (int s = 0; s < sections.Count; s++)
        {
            var entries = sections[s].Entries;
            lines += entries.Count + 1;
            for (int e = 0; e < entries.Count; e++)
            {
                controlWidth = MathF.Max(controlWidth, text.Measure(entries[e].Control, LineSize).X);
            }
        }

        int width = Math.Min(windowWidth - 40, 980);
        int height = Math.Min(windowHeight - 40, (int)((lines * lineHeight) + 90));
        int x = (windowWidth - width) / 2;
        int y = (windowHeight - height) / 2;
        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Color(0, 0, 0, 140));
        Raylib.DrawRectangle(x, y, width, height, new Color(30, 32, 40, 245));
        Raylib.DrawRectangleLines(x, y, width, height, new Color(120, 130, 150, 255));
        text.Draw("Keys and mouse (F1 closes this help)", new Vector2(x + 20, y + 16), TitleSize, Color.White);

        float cy = y + 56;
        float actionX = x + 40 + controlWidth + 24;
        for (int s = 0; s < sections.Count; s++)
        {
            var (section, entries) = sections[s];
            text.Draw(section, new Vector2(x + 20, cy), LineSize, new Color(140, 190, 255, 255));
            cy += lineHeight;
            for (int e = 0; e < entries.Count; e++)
            {
                var entry = entries[e];
                text.Draw(entry.Control, new Vector2(x + 40, cy), LineSize, new Color(240, 220, 150, 255));
                text.Draw(entry.Action, new Vector2(actionX, cy), LineSize, new Color(220, 222, 228, 255));
                cy += lineHeight;
            }
        }
    }
}
