using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Panels sharing a region: the region is drawn again when any one of them changed, whichever it is.</summary>
public sealed class PanelGroupTests
{
    // Each panel: true or false, a cached panel that did or did not change; null, a panel that is not cached.
    public static TheoryData<bool?[], bool> Groups => new()
    {
        { [false, false, false], false },
        { [true, false, false], true },
        { [false, false, true], true },
        { [false, true], true },
        { [false, null], true },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_group_changed_when_any_of_its_panels_did(bool?[] panels, bool changed)
    {
        var group = new PanelGroup([.. panels.Select(p => p is bool c ? new Cached(c) : (IWindowPanel)new Plain())]);

        Assert.Equal(changed, group.HasChanged);
    }

    private class Plain : IWindowPanel
    {
        public IReadOnlyList<HelpEntry> Help => [];

        public void HandleInput(in PanelInput input)
        {
        }

        public void Draw(PixelRect rect, TextRenderer text)
        {
        }
    }

    private sealed class Cached(bool changed) : Plain, ICachedWindowPanel
    {
        public bool HasChanged => changed;
    }
}
