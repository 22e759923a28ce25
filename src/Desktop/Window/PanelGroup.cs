namespace HalvoCompanion.Desktop.Window;

/// <summary>Several panels sharing one region: each gets the input and draws, in the order given; their help lines are joined.</summary>
public sealed class PanelGroup : IWindowPanel
{
    private readonly IWindowPanel[] _panels;

    public PanelGroup(params IWindowPanel[] panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        _panels = panels;
        Help = [.. panels.SelectMany(p => p.Help)];
    }

    public IReadOnlyList<HelpEntry> Help { get; }

    public IReadOnlyList<IWindowPanel> Panels => _panels;

    public void HandleInput(in PanelInput input)
    {
        foreach (var panel in _panels)
        {
            panel.HandleInput(input);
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
