using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The window's full collection comes once after each frame that loaded a scene, and never in other frames.</summary>
public sealed class SceneLoadCollectionTests
{
    [Fact]
    public void One_collection_follows_each_frame_that_loaded_a_scene_once_the_new_scene_is_in_place()
    {
        var engine = new Engine(FrameClock.Fixed());
        engine.Scenes.Register("First", _ => { });
        engine.Scenes.Register("Second", _ => { });
        var seen = new List<string?>();
        var collection = new SceneLoadCollection(engine.Scenes, () => seen.Add(engine.Scenes.ActiveScene?.Name));

        // Each frame: the loads asked for in it, then whether a collection followed it.
        (string[] Loads, bool Collects)[] frames =
        [
            ([], false),
            (["First"], true),
            ([], false),
            ([], false),
            (["First", "Second"], true), // two requests, one load
            (["Second"], true),          // the same scene again is a load too
            ([], false),
        ];

        foreach (var (loads, collects) in frames)
        {
            int before = seen.Count;
            foreach (string name in loads)
            {
                engine.Scenes.Load(name);
            }

            // Asked before the frame applies the load, it has nothing to give back yet.
            collection.AfterFrame();
            Assert.Equal(before, seen.Count);

            engine.Step();
            collection.AfterFrame();
            Assert.Equal(collects ? before + 1 : before, seen.Count);
        }

        Assert.Equal(["First", "Second", "Second"], seen);
    }
}
