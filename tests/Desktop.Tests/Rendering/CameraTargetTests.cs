/*
 * Checks two pure calculations of SceneRenderer, without a window: the pixel rectangle a camera
 * draws into, and the order in which cameras draw.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// Insets are fractions of a 1000 × 500 view: 0.75 and 0.1 become 750 and 50. An inset from 0.9
/// with size 0.5 would reach past the edge, so its 500 × 250 is cut to the 100 × 50 that remain. An
/// empty inset still yields one pixel each way, never a zero-sized rectangle.
/// </summary>
public class CameraTargetTests
{
    [Theory]
    [InlineData(CameraTarget.GlassesView, 0f, 0f, 1f, 1f, 0, 0, 1000, 500)]
    [InlineData(CameraTarget.Inset, 0.75f, 0.1f, 0.2f, 0.3f, 750, 50, 200, 150)]
    [InlineData(CameraTarget.Inset, 0.9f, 0.9f, 0.5f, 0.5f, 900, 450, 100, 50)]
    [InlineData(CameraTarget.Inset, 0f, 0f, 0f, 0f, 0, 0, 1, 1)]
    public void A_camera_renders_into_its_target_clipped_to_the_view(CameraTarget target, float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var engine = new Engine();
        var camera = new SceneObject(engine, "Camera").AddComponent<Camera>(c =>
        {
            c.Target = target;
            c.Inset = new ViewportRect(x, y, w, h);
        });

        Assert.Equal(new PixelRect(px, py, pw, ph), SceneRenderer.TargetRect(camera, 1000, 500));
    }
}

/// <summary>
/// The depths repeat 0 and 2, so ties are tested too: cameras 1 and 3 share depth 0 and must stay
/// in that order. List.Sort alone does not promise this.
/// </summary>
public class CameraOrderTests
{
    [Fact]
    public void Cameras_draw_in_increasing_depth_and_equal_depths_keep_their_order()
    {
        var engine = new Engine();
        int[] depths = [2, 0, 1, 0, 2, -1];
        var cameras = depths.Select((d, i) => new SceneObject(engine, $"Camera {i}").AddComponent<Camera>(c => c.Depth = d)).ToList();

        SceneRenderer.SortByDepth(cameras);

        Assert.Equal(["Camera 5", "Camera 1", "Camera 3", "Camera 2", "Camera 0", "Camera 4"], cameras.Select(c => c.Name));
    }
}
