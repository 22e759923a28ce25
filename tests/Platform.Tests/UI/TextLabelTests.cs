using System.Numerics;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>
/// A label set from characters reads back as the same text whichever way it was written or read, and only a
/// real change tells its canvas: a missed change leaves an old picture, a false one draws the canvas for nothing.
/// </summary>
public class TextLabelTests
{
    public enum Write
    {
        String,
        Characters,
    }

    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;
    private readonly TextLabel _label;

    // The caller's buffer, scribbled over after each write: the label must have copied what it shows.
    private readonly char[] _scratch = new char[64];

    public TextLabelTests()
    {
        _canvas = DefaultControls.CreateWorldCanvas(_ui.Engine, "Panel", new Vector2(400f, 300f), 0.001f);
        _label = DefaultControls.CreateLabel(_canvas.SceneObject, "Value", "", new Vector2(300f, 60f));
        _ui.Engine.Step();
    }

    [Theory]
    [InlineData(Write.String, "Hello", Write.Characters, "16.7", true)]
    [InlineData(Write.Characters, "16.7", Write.String, "Hello", true)]
    [InlineData(Write.Characters, "16.7", Write.Characters, "16.8", true)]
    [InlineData(Write.String, "Hello", Write.Characters, "Hello", false)]
    [InlineData(Write.Characters, "845.2MB", Write.String, "845.2MB", false)]
    [InlineData(Write.Characters, "845.2MB", Write.Characters, "845.2MB", false)]
    // Shorter after longer: nothing of the longer text's tail may show.
    [InlineData(Write.Characters, "1536.0MB", Write.Characters, "0.0MB", true)]
    // Longer than the buffer so far: it grows and keeps every character.
    [InlineData(Write.Characters, "1.0", Write.Characters, "340282346638528859811704183484516925440.0ms", true)]
    [InlineData(Write.Characters, "x", Write.Characters, "", true)]
    [InlineData(Write.Characters, "x", Write.String, null, true)]
    [InlineData(Write.String, "", Write.Characters, "", false)]
    public void A_write_reads_back_as_its_text_and_only_a_change_raises_the_canvas_version(Write first, string firstText, Write second, string? secondText, bool changes)
    {
        Set(first, firstText);
        _ui.Engine.Step();
        long before = _canvas.ContentVersion;

        Set(second, secondText);
        _ui.Engine.Step();

        string expected = secondText ?? "";
        Assert.Equal(expected, _label.Characters.ToString());
        Assert.Equal(expected, _label.Text);
        Assert.Equal(changes, _canvas.ContentVersion > before);
    }

    [Fact]
    public void The_string_of_characters_is_made_once_and_stays_what_it_was_when_the_text_changes()
    {
        Set(Write.Characters, "16.7");
        string first = _label.Text;
        Assert.Same(first, _label.Text);

        Set(Write.Characters, "99.9");

        Assert.Equal("16.7", first);
        Assert.Equal("99.9", _label.Text);
    }

    [Fact]
    public void Writing_characters_of_known_length_allocates_nothing()
    {
        Set(Write.Characters, "000.0ms");
        ReadOnlySpan<string> values = ["16.7ms", "8.3ms", "120.4ms", "16.7ms"];

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string value in values)
        {
            _label.SetText(value);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("16.7ms", _label.Text);
    }

    private void Set(Write how, string? text)
    {
        if (how == Write.String)
        {
            _label.Text = text!;
            return;
        }

        text!.CopyTo(_scratch);
        _label.SetText(_scratch.AsSpan(0, text.Length));
        Array.Fill(_scratch, '#');
    }
}
