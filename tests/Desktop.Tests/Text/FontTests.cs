/*
 * Checks how fonts are found, read and used for Latin and Japanese text, and what is logged when a
 * font is missing. FontFinder turns a family name into a path, FontFace loads the file, and
 * TextRenderer draws from a list of faces. Most tests depend on fonts installed on the machine, so
 * they first assert that a font was found, with a message saying what to install.
 */
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Text;

[Collection(ProcessWide.Name)]
public class FontTests
{
    [Theory]
    [InlineData("[Info] Active scene: Main Scene — 100 % (°C, é, ü, ß)")]
    [InlineData("XRManualInitializer: 手動XR初期化を開始します")]
    [InlineData("XRStartupConfigが見つかりません。XR Loader Setupが正しく設定されているか確認してください。")]
    [InlineData("XRManualInitializer: アプリケーション一時停止 - XRサブシステムを停止")]
    public void The_system_fonts_have_a_glyph_for_every_character_of_latin_and_japanese_text(string text)
    {
        using var renderer = TextRenderer.Create();

        // Checked before the glyphs, so that a machine without fonts gets the install hint and not
        // a report of missing characters.
        Assert.True(renderer.Faces.Count > 0, "fontconfig found no font: install fontconfig and fonts (scripts/system-packages.sh)");
        Assert.True(renderer.CanDraw(text), $"no face covers every character of '{text}' among {string.Join(", ", renderer.Faces.Select(f => f.Path))}");
    }

    [Fact]
    public void A_font_collection_is_read_as_its_first_font()
    {
        string? path = FontFinder.Match("Noto Sans CJK JP");
        Assert.True(path is not null, "no CJK font found: install fonts-noto-cjk (scripts/system-packages.sh)");

        var face = FontFace.Load(path!);

        Assert.True(face.Covers('あ') && face.Covers('漢') && face.Covers('A'));
        // U+10FFFF is the last Unicode code point and a noncharacter, so a real font has no glyph
        // for it.
        Assert.False(face.Covers(0x10FFFF));
        // Descent is measured from the baseline downwards, hence negative.
        Assert.True(face.Ascent > 0 && face.Descent < 0);
        // A stand-alone copy starts with an OpenType or TrueType tag, not that of a collection.
        Assert.NotEqual("ttcf", System.Text.Encoding.ASCII.GetString(face.Data, 0, 4));
    }

    [Fact]
    public void A_file_that_is_no_font_is_refused_with_a_clear_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.Parse("notes.txt", "just some text, no font"u8.ToArray()));

        Assert.Contains("notes.txt", error.Message);
    }
}

/// <summary>
/// Leaves the Japanese font out on purpose and counts the warnings, which must not repeat for each
/// text drawn.
/// </summary>
[Collection(ProcessWide.Name)]
public class MissingFontTests
{
    [Fact]
    public void Without_a_Japanese_font_a_warning_is_logged_once_and_the_Latin_text_still_draws()
    {
        string? latin = FontFinder.Match("DejaVu Sans");
        Assert.True(latin is not null, "no DejaVu Sans: install fonts-dejavu-core (scripts/system-packages.sh)");
        using var log = LogCapture.Start();

        using var text = TextRenderer.Create([FontFace.Load(latin!)]);
        // U+624B in the expected warning is the first character of this text. The second text also
        // lacks glyphs but adds no further warning.
        bool japanese = text.CanDraw("手動XR初期化を開始します");
        bool again = text.CanDraw("アプリケーション再開");

        Assert.False(japanese || again);
        Assert.True(text.CanDraw("Active scene: Main Scene"));
        Assert.Equal(
            [
                "No font with Japanese characters was found (install fonts-noto-cjk); Japanese text will be missing.",
                "No installed font has a glyph for U+624B; such characters are left out.",
            ],
            log.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_renderer_made_while_its_fonts_are_read_warns_once_when_it_takes_them_and_draws_with_them()
    {
        string? latin = FontFinder.Match("DejaVu Sans");
        Assert.True(latin is not null, "no DejaVu Sans: install fonts-dejavu-core (scripts/system-packages.sh)");
        using var log = LogCapture.Start();
        // Lets the test decide when the fonts arrive, in place of a background read.
        var found = new TaskCompletionSource<List<FontFace>>();

        using var text = TextRenderer.Create(found.Task);
        // While the fonts are still being read, their absence must not be reported as missing.
        Assert.Empty(log.MessagesAt(LogLevel.Warning));
        found.SetResult([FontFace.Load(latin!)]);
        text.WaitForFaces();

        Assert.Equal([latin], text.Faces.Select(f => f.Path));
        Assert.True(text.CanDraw("Active scene: Main Scene"));
        // Waiting a second time must not log the warning again.
        text.WaitForFaces();
        Assert.Equal(["No font with Japanese characters was found (install fonts-noto-cjk); Japanese text will be missing."], log.MessagesAt(LogLevel.Warning));
    }
}
