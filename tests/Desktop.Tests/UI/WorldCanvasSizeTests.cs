using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Tests.UI;

/// <summary>How big a world canvas's texture is made: from the pixels the cameras see it at.</summary>
public class WorldCanvasSizeTests
{
    // A 1024-unit (one metre) wide panel seen by a 90° camera over 512 pixels: at one metre it covers 256 pixels.
    [Theory]
    [InlineData(0f, 0f, 1f, 0.25f)]
    [InlineData(0f, 0f, 2f, 0.125f)]
    [InlineData(0.3f, -0.2f, 1f, 0.25f)]
    [InlineData(0f, 0f, -1f, 0f)] // behind the camera
    [InlineData(5f, 0f, 1f, 0f)] // far off to the side
    public void A_canvas_is_measured_in_the_pixels_a_camera_sees_it_at(float x, float y, float z, float expected)
    {
        var engine = new Engine(FrameClock.Fixed());
        var pass = Pass(engine, Vector3.Zero, 512, 512);
        var canvas = Panel(engine, new Vector3(x, y, z));

        float perUnit = WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [pass]);

        Assert.Equal(expected, perUnit, 0.01f);
    }

    [Fact]
    public void A_canvas_seen_by_two_cameras_is_sized_for_the_one_it_is_biggest_in()
    {
        var engine = new Engine(FrameClock.Fixed());
        var canvas = Panel(engine, new Vector3(0f, 0f, 1f));
        var near = Pass(engine, Vector3.Zero, 512, 512);
        var small = Pass(engine, Vector3.Zero, 128, 128);

        Assert.Equal(0.25f, WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [small, near]), 0.01f);
    }

    [Fact]
    public void A_canvas_on_a_layer_outside_a_cameras_culling_mask_is_not_sized_for_that_camera()
    {
        var engine = new Engine(FrameClock.Fixed());
        var canvas = Panel(engine, new Vector3(0f, 0f, 1f));
        canvas.SceneObject.Layer = 5;
        var blind = Pass(engine, Vector3.Zero, 512, 512);
        blind.Camera.CullingMask = ~LayerMask.Of(5);
        var small = Pass(engine, Vector3.Zero, 128, 128);

        Assert.Equal(0f, WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [blind]));
        Assert.Equal(0.0625f, WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [blind, small]), 0.01f);
    }

    [Fact]
    public void A_canvas_reaching_behind_the_camera_gets_the_largest_texture()
    {
        var engine = new Engine(FrameClock.Fixed());
        var canvas = Panel(engine, new Vector3(0f, 0f, 0.2f));
        canvas.Transform.EulerAngles = new Vector3(0f, 80f, 0f);
        float perUnit = WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [Pass(engine, Vector3.Zero, 512, 512)]);

        Assert.Equal((WorldCanvasSurface.MaxSize, WorldCanvasSurface.MaxSize / 4), WorldCanvasSurface.SizeFor(new Vector2(1024f, 256f), perUnit));
    }

    [Theory]
    [InlineData(1024f, 256f, 0.25f, 256, 64)]
    [InlineData(1024f, 256f, 0.245f, 256, 64)] // grows in whole steps of 32 up to 256 px
    [InlineData(1024f, 256f, 0.26f, 320, 80)] // then in quarters of the width's octave
    [InlineData(1024f, 256f, 0.5f, 512, 128)]
    [InlineData(1024f, 256f, 0.501f, 640, 160)]
    [InlineData(1024f, 256f, 1.001f, 1280, 320)]
    [InlineData(800f, 240f, 0.19f, 160, 48)]
    [InlineData(1024f, 256f, 0.001f, 32, 8)] // never below one step
    [InlineData(1024f, 256f, 50f, 2048, 512)] // never above the largest texture
    [InlineData(100f, 4000f, 1f, 32, 1280)] // a tall canvas is held by its height
    public void Texture_sizes_come_in_whole_steps_keep_the_canvas_shape_and_stay_in_bounds(float w, float h, float perUnit, int width, int height)
    {
        Assert.Equal((width, height), WorldCanvasSurface.SizeFor(new Vector2(w, h), perUnit));
    }

    // The panel at one metre is 0.25 pixels a unit; turned 60° about its upright axis, its far end is 1.43 m
    // away and a unit along its width is seen there at 128 / 1.43² pixels a metre.
    [Theory]
    [InlineData(0f, 0.25f, 0.25f)]
    [InlineData(60f, 0.25f, 0.061f)]
    [InlineData(-60f, 0.25f, 0.061f)]
    public void The_least_scale_is_where_the_canvas_looks_smallest(float turn, float most, float least)
    {
        var engine = new Engine(FrameClock.Fixed());
        var canvas = Panel(engine, new Vector3(0f, 0f, 1f));
        canvas.Transform.EulerAngles = new Vector3(0f, turn, 0f);

        float perUnit = WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [Pass(engine, Vector3.Zero, 512, 512)], out float smallest);

        Assert.True(perUnit >= most * 0.99f, $"most {perUnit}");
        Assert.Equal(least, smallest, 0.003f);
    }

    [Fact]
    public void A_canvas_reaching_behind_the_camera_has_no_least_scale()
    {
        var engine = new Engine(FrameClock.Fixed());
        var canvas = Panel(engine, new Vector3(0f, 0f, 0.2f));
        canvas.Transform.EulerAngles = new Vector3(0f, 80f, 0f);

        WorldCanvasSurface.ProjectedPixelsPerUnit(canvas, [Pass(engine, Vector3.Zero, 512, 512)], out float least);

        Assert.Equal(0f, least);
        Assert.Equal(int.MaxValue, WorldCanvasSurface.LevelsFor(1f, least));
    }

    // A texture seen at its own size or a little smaller still blends in its first halved copy; only one
    // seen larger than drawn needs none.
    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(256f / 224f, 1f, 1)]
    [InlineData(1f, 2f, 0)]
    [InlineData(2f, 1f, 2)]
    [InlineData(4f, 1f, 3)]
    public void The_halved_copies_reach_as_far_down_as_the_texture_is_seen_smaller(float texture, float seen, int levels)
    {
        Assert.Equal(levels, WorldCanvasSurface.LevelsFor(texture, seen));
    }

    private static WorldPass Pass(Engine engine, Vector3 position, int width, int height)
    {
        var camera = new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c => c.FieldOfView = 90f);
        camera.Transform.Position = position;
        camera.SetTargetSize(width, height);
        return new WorldPass(camera, RaylibSpace.View(camera), RaylibSpace.Projection(camera), width, height);
    }

    private static Canvas Panel(Engine engine, Vector3 position)
    {
        var canvas = DefaultControls.CreateWorldCanvas(engine, "Panel", new Vector2(1024f, 256f), 1f / 1024f);
        canvas.Transform.Position = position;
        return canvas;
    }
}
