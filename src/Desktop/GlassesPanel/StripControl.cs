using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// One control of the glasses' strip: its label and colour for the glasses' current state, and what a click
/// (+1 left, −1 right) or a wheel step does to the virtual glasses. Labels come from caches, so drawing the
/// strip frame after frame allocates nothing. Its place is made for <see cref="Widest"/>, the longest label it
/// can show, so it keeps its place whatever it shows.
/// </summary>
internal sealed class StripControl
{
    public StripControl(
        string id, int row, Func<GlassesState, string> label, Func<GlassesState, ControlTone> tone, Action<int>? click, Action<int>? wheel = null,
        string? widest = null, Func<bool>? shown = null)
    {
        Id = id;
        Row = row;
        Label = label;
        Tone = tone;
        Click = click;
        Wheel = wheel;
        Widest = widest;
        Shown = shown;
    }

    public string Id { get; }

    /// <summary>Row of the strip, from 0 at the top.</summary>
    public int Row { get; }

    public Func<GlassesState, string> Label { get; }

    public Func<GlassesState, ControlTone> Tone { get; }

    /// <summary>Null for a caption.</summary>
    public Action<int>? Click { get; }

    public Action<int>? Wheel { get; }

    /// <summary>The longest label the control can show; null when its label never changes.</summary>
    public string? Widest { get; }

    /// <summary>Whether the control shows at all now (an empty slot of a list does not); null: always.</summary>
    public Func<bool>? Shown { get; }

    public bool IsShown => Shown?.Invoke() ?? true;
}
