using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Rendering;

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
