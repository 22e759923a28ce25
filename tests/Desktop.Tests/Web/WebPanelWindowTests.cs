/*
 * Checks web panels in a real window, from the engine's step to the pixels of the rendered view.
 * One test follows a panel's texture as the panel is switched off and on; the other serves a page
 * on the loopback, loads it in a Chromium browser and compares the view with the browser's own
 * picture. For that comparison OnScreen maps a page pixel to a view pixel and Read fetches the
 * view as an image, and both count rows from the top.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Text;
using HalvoCompanion.Browser;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Tests.Web;

[Collection(ProcessWide.Name)]
public class WebPanelWindowTests
{
    private const int View = 512;
    private const int PageWidth = 400;
    private const int PageHeight = 300;

    // A panel of 400 × 300 page pixels, 1 m wide, 0.55 m ahead of a camera that sees 1.1 m across there:
    // the page covers about 465 of the view's 512 pixels, a little larger than its own size.
    private const float Distance = 0.55f;

    /// <summary>
    /// The blocks touch the page's left, top, right and bottom edges in two colours, so a mirrored,
    /// flipped or shifted picture would miss many samples. The Japanese letters need the UTF-8
    /// charset, which the server's header also names.
    /// </summary>
    private const string Page =
        "<!doctype html><html><head><meta charset=\"utf-8\"><title>Panel page</title></head>"
        + "<body style=\"margin:0;background:#fff;font:bold 44px sans-serif;color:#111\">"
        + "<div style=\"position:absolute;left:0;top:0;width:120px;height:80px;background:#d22\"></div>"
        + "<p style=\"position:absolute;left:20px;top:110px;margin:0\">Loopback 日本語</p>"
        + "<div style=\"position:absolute;right:0;bottom:0;width:160px;height:60px;background:#22d\"></div>"
        + "</body></html>";

    [WindowFact]
    public void A_panel_switched_off_gives_its_texture_back_and_gets_one_again_when_switched_on()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c => c.IsMain = true);
            var panel = new SceneObject(engine, "Panel").AddComponent<WebViewPanel>();
            panel.Transform.Position = new Vector3(0f, 0f, 1f);
            using var layer = new WebPanelLayer(engine, text);
            using var renderer = new SceneRenderer(engine, [layer]);
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(64, 64);
            void Frame()
            {
                Raylib.BeginDrawing();
                engine.Step();
                Raylib.EndDrawing();
            }

            Frame();
            Assert.NotNull(layer.SurfaceOf(panel));

            // Switching the component only changes its state; the surface is looked up after a
            // further frame, as the layer does its work within the engine's step.
            panel.Enabled = false;
            Frame();
            Assert.Null(layer.SurfaceOf(panel));

            panel.Enabled = true;
            Frame();
            Assert.NotNull(layer.SurfaceOf(panel));
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void A_loopback_page_is_drawn_on_the_panel_as_the_browser_drew_it()
    {
        using var site = new OnePageSite(Page);
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var browser = new ChromiumBrowser();
            try
            {
                var engine = new Engine(FrameClock.Fixed());
                // The browser is set before the panel exists and before any load is asked for.
                WebPlatform.Of(engine).Browser = browser;
                new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
                {
                    c.IsMain = true;
                    c.FieldOfView = 90f;
                    c.BackgroundColor = new PlatformColor(0f, 0f, 0f);
                });
                var panel = CanvasWebPanel.Create(engine, "Panel", new Vector2(PageWidth, PageHeight), 1f / PageWidth);
                panel.Transform.Position = new Vector3(0f, 0f, Distance);

                using var layer = new WebPanelLayer(engine, text);
                using var renderer = new SceneRenderer(engine, [layer]);
                engine.AddSubsystem(renderer);
                renderer.SetViewSize(View, View);
                void Frame()
                {
                    Raylib.BeginDrawing();
                    engine.Step();
                    Raylib.EndDrawing();
                }

                // The bound is inclusive, so this runs one frame more than SetUpFrames before the
                // panel's web view is used.
                for (int i = 0; i <= CanvasWebPanel.SetUpFrames; i++)
                {
                    Frame();
                }

                var view = panel.WebView!;
                view.LoadUrl(site.Url);
                Frame();
                Assert.Equal(WebLoadState.Loading, view.State);
                // The loading line runs along the panel's lower edge, over the empty panel.
                var loading = Read(renderer.ViewTexture);
                // Eight page pixels above the lower edge, halfway across: page point (200, 292),
                // which for a panel centred on the view axis lands near view pixel (256, 421).
                var lineAt = OnScreen(panel, new Vector2(PageWidth / 2f, PageHeight - 8f));
                Assert.True(Raylib.GetImageColor(loading, (int)lineAt.X, (int)lineAt.Y).R < 60, "no dark loading line at the panel's foot");
                Raylib.UnloadImage(loading);

                var clock = Stopwatch.StartNew();
                // The limit is measured in real time, since the engine's clock is a fixed one and
                // the browser works at its own pace. Frames keep running during the wait, and both
                // a counted picture and a present one are needed to leave it.
                while (view.PicturesMade == 0 || view.Picture is null)
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"no picture after 30 s: {view.State} {view.Error}");
                    Thread.Sleep(10);
                    Frame();
                }

                // One more frame after the picture appears, so that the view read back was drawn
                // when the picture was already there.
                Frame();
                var drawn = Read(renderer.ViewTexture);
                var picture = view.Picture!;
                int near = 0, total = 0;
                // Samples lie 10 pixels apart from an offset of 5, which gives 40 × 30 = 1200 of
                // them; at least 1116 must match for the 0.93 share below.
                for (int y = 5; y < PageHeight; y += 10)
                {
                    for (int x = 5; x < PageWidth; x += 10)
                    {
                        var at = OnScreen(panel, new Vector2(x, y));
                        var shown = Raylib.GetImageColor(drawn, (int)at.X, (int)at.Y);
                        // The picture holds four bytes a pixel, row by row from the top: in one
                        // 400 wide, the sample at (15, 5) starts at (5 × 400 + 15) × 4 = 8060.
                        int i = ((y * picture.Width) + x) * 4;
                        // The channel that is furthest off decides, so a wrong hue can't be
                        // averaged away by two channels that agree.
                        int diff = Math.Max(Math.Abs(shown.R - picture.Pixels[i]), Math.Max(Math.Abs(shown.G - picture.Pixels[i + 1]), Math.Abs(shown.B - picture.Pixels[i + 2])));
                        near += diff <= 48 ? 1 : 0;
                        total++;
                    }
                }

                Raylib.UnloadImage(drawn);
                Assert.Equal("Panel page", view.Title);
                // The rest are samples on the edges of letters and blocks, where the texture's filter blends.
                Assert.True(near >= total * 0.93, $"{near} of {total} samples match the page's own picture");
            }
            finally
            {
                // Runs even when an assertion fails. The layer and renderer declared inside the
                // try are disposed before this, the text renderer after it. The wait blocks
                // because the window's callback is not asynchronous.
                browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        });
    }

    /// <summary>The view pixel (from the top-left) where a page pixel of the panel lands, for the camera at the origin looking along +z with a 90° view.</summary>
    private static Vector2 OnScreen(CanvasWebPanel panel, Vector2 page)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        // Corner 0 is the panel's lower left, 1 its upper left and 3 its lower right. Page rows
        // count downwards, so y is turned over before it scales the upward edge.
        var world = c[0] + ((page.X / PageWidth) * (c[3] - c[0])) + ((1f - (page.Y / PageHeight)) * (c[1] - c[0]));
        // With a 90° view the half width at depth z equals z, so x / z runs from -1 to 1 across
        // the view. For a centred panel the page's corner (0, 0) is at (-0.5, 0.375, 0.55) and
        // lands near (23, 81).
        return new Vector2((0.5f + (0.5f * world.X / world.Z)) * View, (0.5f - (0.5f * world.Y / world.Z)) * View);
    }

    private static Image Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        // A render texture is read back with its lowest row first; the flip puts row 0 at the top,
        // as OnScreen expects. The caller unloads the image.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>One page served on the loopback.</summary>
    private sealed class OnePageSite : IDisposable
    {
        private readonly HttpListener _listener = new();

        public OnePageSite(string page)
        {
            // Port 0 makes the system pick a free port. The listener's prefix needs an actual
            // number, so the probe reads it and lets go of the port before the listener starts.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            var body = Encoding.UTF8.GetBytes(page);
            // Answers each request with the same bytes, whatever its path. Closing the listener
            // makes the pending wait throw; the first catch takes that and the loop condition then
            // ends the task. A listener error while it is still running, such as a client that
            // hung up, only moves on to the next request.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    try
                    {
                        var context = await _listener.GetContextAsync();
                        context.Response.ContentType = "text/html; charset=utf-8";
                        await context.Response.OutputStream.WriteAsync(body);
                        context.Response.Close();
                    }
                    catch (Exception) when (!_listener.IsListening)
                    {
                    }
                    catch (HttpListenerException)
                    {
                    }
                }
            });
        }

        public string Url { get; }

        public void Dispose() => _listener.Close();
    }
}
