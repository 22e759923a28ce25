/*
 * Steps a small engine scene, a main camera with a web panel one unit ahead of it, through a web
 * panel layer and a scene renderer, then reads the layer's own texture for that panel back from
 * the graphics card. Every pixel of that texture must have full alpha, both with no page loaded
 * and after a failed load. The renderer must be added to the engine before the frames run, because
 * the step is what draws.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>
/// A web panel is opaque: its texture's alpha stays one under its text too, or the scene behind it
/// would show through the edges of every letter (and the window would darken them).
/// </summary>
[Collection(ProcessWide.Name)]
public class WebPanelOpacityTests
{
    public static TheoryData<string> Pages => ["no page loaded", "an error page"];

    [WindowTheory]
    [MemberData(nameof(Pages))]
    public void Its_texture_is_opaque_under_its_text(string page)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c => c.IsMain = true);
            var panel = new SceneObject(engine, "Panel").AddComponent<WebViewPanel>(p =>
            {
                p.PixelWidth = 320;
                p.PixelHeight = 200;
            });
            panel.Transform.Position = new Vector3(0f, 0f, 1f);
            if (page == "an error page")
            {
                // No browser: the load fails at once, naming the address.
                panel.WebView!.LoadUrl("http://nowhere.test/a/long/address/that/wraps/over/lines");
            }

            using var layer = new WebPanelLayer(engine, text);
            using var renderer = new SceneRenderer(engine, [layer]);
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(64, 64);
            // The step draws through the added renderer, so it has to run between BeginDrawing and
            // EndDrawing.
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                engine.Step();
                Raylib.EndDrawing();
            }

            var image = Raylib.LoadImageFromTexture(layer.SurfaceOf(panel)!.Texture);
            int translucent = 0;
            var colours = new HashSet<uint>();
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    translucent += c.A < 255 ? 1 : 0;
                    // Alpha is left out of the key, so only a different red, green or blue counts
                    // as a new colour: (1, 2, 3) gives 1 + 512 + 196608 = 197121.
                    colours.Add((uint)(c.R | (c.G << 8) | (c.B << 16)));
                }
            }

            Raylib.UnloadImage(image);
            // Guards the alpha check below: a blank opaque texture would also have no translucent
            // pixel, but it holds one colour rather than more than ten.
            Assert.True(colours.Count > 10, $"the page's text is drawn ({colours.Count} colours)");
            Assert.Equal(0, translucent);
            engine.Shutdown();
        });
    }
}
