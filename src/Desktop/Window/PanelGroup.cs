using HalvoCompanion.Desktop.Rendering;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Several panels sharing one region: each gets the input and draws, in the order given; their help
/// lines are joined. The region is drawn again when any of them changed, every frame if one is not cached.
/// </summary>
internal sealed class PanelGroup : ICachedWindowPanel
{
    private readonly IWindowPanel[] _panels;

    public PanelGroup(params IWindowPanel[] panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        _panels = panels;
        Help = [.. panels.SelectMany(p => p.Help)];
    }

    public IReadOnlyList<HelpEntry> Help { get; }

    public void HandleInput(in PanelInput input)
    {
        foreach (var panel in _panels)
        {
            panel.HandleInput(input);
        }
    }

    public bool HasChanged
    {
        get
        {
            bool changed = false;
            foreach (var panel in _panels)
            {
                changed |= panel is not ICachedWindowPanel cached || cached.HasChanged;
            }

            return changed;
        }
    }

    public void Draw(PixelRect rect, Text.TextRenderer text)
    {
        foreach (var panel in _panels)
        {
            panel.Draw(rect, text);
        }
    }
}
