/*
 * Checks when the two kinds of web panel get their web view, how large it is, and how a point in
 * the world becomes a pixel of the page. A canvas panel takes its size from the canvas and needs
 * some engine steps first, while a standalone panel has its view as soon as it is added. Both are
 * listed by WebPlatform.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

public class WebPanelTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    [Fact]
    public void A_canvas_panels_web_view_comes_a_few_frames_after_it_starts_at_the_canvas_size()
    {
        var panel = CanvasWebPanel.Create(_engine, "Panel", new Vector2(640f, 360f), 0.001f);
        Assert.Contains(panel, WebPlatform.Of(_engine).Panels);

        // The view must be missing before each of the set-up steps and appear with the one after
        // them.
        for (int frame = 0; frame < CanvasWebPanel.SetUpFrames; frame++)
        {
            Assert.Null(panel.WebView);
            _engine.Step();
        }

        _engine.Step();
        // One canvas unit gives one pixel. The scale of 0.001 changes the size in the world, not
        // that of the page.
        Assert.Equal((640, 360), (panel.WebView!.Width, panel.WebView.Height));
    }

    [Fact]
    public void A_standalone_panel_has_its_web_view_from_creation_and_leaves_the_list_when_switched_off()
    {
        // The callback runs before the view is made, so the sizes set in it count without an
        // engine step.
        var panel = new SceneObject(_engine, "Panel").AddComponent<WebViewPanel>(p =>
        {
            p.PixelWidth = 320;
            p.PixelHeight = 200;
        });
        Assert.Equal((320, 200), (panel.WebView!.Width, panel.WebView.Height));

        panel.SceneObject.SetActive(false);
        Assert.DoesNotContain(panel, WebPlatform.Of(_engine).Panels);
    }

    /// <summary>
    /// The page has 200 pixels to a metre. For the lower right quarter, z = 2.5 is 1.5 m from the
    /// left edge, giving 300, and y = 0.75 is 0.75 m below the top at 1.5, giving 150. That point
    /// is also 1 cm off the panel's plane and must still map.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2?> Hits => new()
    {
        // The panel is 2 × 1 m, centred at (0, 1, 3), turned 90° to face +x; its page is 400 × 200.
        // Seen from its front (looking along +x), its left edge is at z = 4.
        { "centre", new Vector3(0f, 1f, 3f), new Vector2(200f, 100f) },
        { "top-left corner", new Vector3(0f, 1.5f, 4f), new Vector2(0f, 0f) },
        { "lower right quarter", new Vector3(0.01f, 0.75f, 2.5f), new Vector2(300f, 150f) },
        { "beside the panel", new Vector3(0f, 1f, 4.5f), null },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_point_on_a_panel_maps_to_its_page_pixel(string what, Vector3 world, Vector2? page)
    {
        var panel = new SceneObject(_engine, "Panel").AddComponent<WebViewPanel>(p =>
        {
            p.Size = new Vector2(2f, 1f);
            p.PixelWidth = 400;
            p.PixelHeight = 200;
        });
        // The pose is set after the view exists, so the mapping has to use the transform as it is
        // at the call.
        panel.Transform.Position = new Vector3(0f, 1f, 3f);
        panel.Transform.Rotation = Geometry.FromEuler(0f, 90f, 0f);

        bool hit = WebPanelGeometry.TryPagePoint(panel, panel.WebView!, world, out var at);

        Assert.True(page.HasValue == hit, what);
        if (page is { } expected)
        {
            Assert.True(Vector2.Distance(expected, at) < 0.01f, $"{what}: expected {expected}, got {at}");
        }
    }
}
