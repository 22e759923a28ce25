using System.Numerics;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Text;

/// <summary>Where the glyphs of a line land, drawn into a texture of the real window library.</summary>
[Collection(ProcessWide.Name)]
public sealed class TextPlacementWindowTests
{
    private const int Width = 320;
    private const int Height = 40;

    // Labels that lost or gained gaps between letters when drawn from a half-pixel origin.
    public static TheoryData<string, int> Lines => new()
    {
        { "Double tap", 13 },
        { "Swipe next", 13 },
        { "Bluetooth: Connected", 13 },
        { "Clear all faults", 13 },
        { "Start XR by hand instead", 15 },
        { "World panel 空間のパネル", 12 },
    };

    [WindowTheory]
    [MemberData(nameof(Lines))]
    public void A_line_looks_the_same_from_any_origin_and_after_other_text_rebuilds_the_atlases(string line, int size)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            float width = text.Measure(line, size).X;
            var reference = Columns(text, line, size, 2f);

            // A fractional origin moves the whole line to the nearest pixel; it never spreads or squeezes its letters.
            Assert.Equal(reference, Columns(text, line, size, 2.4f));
            Assert.Equal(Shifted(reference, 1), Columns(text, line, size, 2.5f));
            Assert.Equal(Shifted(reference, 1), Columns(text, line, size, 2.75f));

            // New characters of both faces, at this size and others, rebuild atlases between two drawings of the line.
            foreach (int other in new[] { size, size + 1, 30 })
            {
                _ = Columns(text, "表示テスト: 日本語のテキスト — é ü ß °C", other, 2f);
            }

            Assert.Equal(width, text.Measure(line, size).X);
            Assert.Equal(reference, Columns(text, line, size, 2f));
            Assert.True(reference.Contains('#'), $"'{line}' drew nothing");
        });
    }

    private static string Shifted(string columns, int by) => new string('.', by) + columns[..^by];

    /// <summary>One character per pixel column: '#' where some pixel of that column is lit.</summary>
    private static string Columns(TextRenderer text, string line, int size, float x)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        text.Draw(line, new Vector2(x, 4f), size, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var columns = new char[Width];
            for (int c = 0; c < Width; c++)
            {
                columns[c] = '.';
                for (int r = 0; r < Height; r++)
                {
                    if (Raylib.GetImageColor(image, c, r).R > 96)
                    {
                        columns[c] = '#';
                        break;
                    }
                }
            }

            return new string(columns);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
    }
}
