/*
 * Checks how layers decide what a camera sees: an object has one layer, a camera has a mask of
 * layers, and Camera.Sees compares the two. LayerMask builds and reads the masks. The other tests
 * hold the limits, with layers running from 0 to 31.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Render;

public class LayerTests
{
    private const int Overlay = 8;

    [Fact]
    public void A_glasses_camera_and_an_overlay_camera_each_see_only_their_own_layers()
    {
        var engine = new EngineCore(FrameClock.Fixed());
        var world = new SceneObject(engine, "World");
        var pattern = new SceneObject(engine, "Overlay pattern") { Layer = Overlay };
        var child = new SceneObject(engine, "Child of the pattern", pattern);
        // Inverting the mask of one layer leaves the others set, so the two cameras split the
        // objects between them with no overlap.
        var glasses = new SceneObject(engine, "Glasses").AddComponent<Camera>(c => c.CullingMask = ~LayerMask.Of(Overlay));
        var overlay = new SceneObject(engine, "Overlay").AddComponent<Camera>(c => c.CullingMask = LayerMask.Of(Overlay));
        var everything = new SceneObject(engine, "Default").AddComponent<Camera>();

        string Seen(Camera camera) => string.Join(", ", new[] { world, pattern, child }.Where(camera.Sees).Select(o => o.Name));

        Assert.Equal("World, Child of the pattern", Seen(glasses));
        Assert.Equal("Overlay pattern", Seen(overlay));
        Assert.Equal("World, Overlay pattern, Child of the pattern", Seen(everything));
        // A child does not take its parent's layer. It stays on layer 0, which is why the glasses
        // camera sees it and the overlay camera does not.
        Assert.Equal(0, child.Layer);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused_and_the_old_one_kept(int layer)
    {
        // Starting from 3 and not the default 0 lets the last check tell a kept layer from a reset
        // one.
        var obj = new SceneObject(new EngineCore(FrameClock.Fixed()), "X") { Layer = 3 };

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
        Assert.Contains("0 to 31", error.Message);
        Assert.Equal(3, obj.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(layer));
    }

    [Fact]
    public void Masks_cover_the_top_layer_too()
    {
        // Layer 31 is the last one allowed and uses the top bit of a 32-bit mask, where a slip in
        // shifting or sign would show first.
        Assert.True(LayerMask.Contains(LayerMask.Of(31), 31));
        Assert.False(LayerMask.Contains(LayerMask.Of(31), 30));
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        Assert.False(LayerMask.Contains(LayerMask.Nothing, 0));
    }
}
