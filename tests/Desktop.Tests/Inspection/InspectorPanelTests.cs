using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Inspector;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Inspection;

/// <summary>The shown inspector's reading of the values: a few times a second, since each read boxes them, while the tree follows every frame.</summary>
public sealed class InspectorPanelTests
{
    [Fact]
    public void Values_are_read_a_few_times_a_second_while_an_object_that_goes_leaves_in_its_frame()
    {
        var engine = new Engine(FrameClock.Fixed());
        SceneObject ticker = null!;
        SceneObject other = null!;
        engine.Scenes.Register("Only", _ =>
        {
            ticker = new SceneObject(engine, "Ticker");
            ticker.AddComponent<Ticks>();
            other = new SceneObject(engine, "Other");
        });
        engine.Scenes.LoadNow("Only");
        var panel = new InspectorPanel(engine, new InspectorModel(engine), new InspectorEdits(engine));
        panel.Reveal(ticker);
        _ = panel.HasChanged;
        var count = panel.Model.Details.Components[1].Member(nameof(Ticks.Count))!;
        string Count() => count.Text;

        // At a fixed step of 1/60 s the values are read again after 12 frames, not before.
        engine.Step();
        _ = panel.HasChanged;
        string first = Count();
        var seen = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            engine.Step();
            _ = panel.HasChanged;
            seen.Add(Count());
        }

        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(first, seen[0]);

        other.Destroy();
        Assert.True(panel.HasChanged);
        Assert.Equal(-1, panel.Model.Tree.IndexOf(other));
        engine.Shutdown();
    }

    public sealed class Ticks : Component
    {
        public int Count { get; private set; }

        protected override void Update() => Count++;
    }
}
