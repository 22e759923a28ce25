/*
 * Renders a page of small text to a byte array, serves it through a fake browser to a web panel
 * and draws the panel at a quarter of the page's size. The view is then held against the page
 * averaged in blocks of 4 by 4 pixels: where the average has ink, the view must not be nearly
 * black. FineTextPage, Averaged and Luminance all count rows from the top, so a shrunk pixel lies
 * at a fixed offset in the view. A first frame creates the view, the page's picture is awaited,
 * and later frames show it.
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
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>
/// A page of fine text seen at a quarter of its size: what the view shows must hold every stroke that the
/// page shrunk by averaging holds; sampled from the page's own pixels alone, thin strokes fall between samples.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PanelMipmapWindowTests
{
    private const int View = 512;
    private const int PageWidth = 800;
    private const int PageHeight = 480;
    /// <summary>
    /// Page pixels to one view pixel along each axis: 800 × 480 shows as 200 × 120. The distance
    /// below comes to 0.8 × 512 / 400 = 1.024 m, and blocks and view pixels line up only there.
    /// </summary>
    private const int Shrink = 4;

    // A 90° camera sees 2 × distance across: the page's 0.8 m cover 200 of the view's 512 pixels there.
    private const float Distance = 0.8f * View / (2f * PageWidth / Shrink);

    [WindowFact]
    public void Fine_text_on_a_panel_seen_small_keeps_the_strokes_of_the_page_shrunk_by_averaging()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var page = FineTextPage(text);
            var browser = new OnePictureBrowser(page);
            var engine = new Engine(FrameClock.Fixed());
            WebPlatform.Of(engine).Browser = browser;
            new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.FieldOfView = 90f;
                c.BackgroundColor = new PlatformColor(0f, 0f, 0f);
            });
            var panel = new SceneObject(engine, "Panel").AddComponent<WebViewPanel>(p =>
            {
                // The height comes to 0.8 × 480 / 800 = 0.48 m, which keeps the page's pixels
                // square.
                p.Size = new Vector2(0.8f, 0.8f * PageHeight / PageWidth);
                p.PixelWidth = PageWidth;
                p.PixelHeight = PageHeight;
            });
            panel.Transform.Position = new Vector3(0f, 0f, Distance);
            using var layer = new WebPanelLayer(engine, text);
            using var renderer = new SceneRenderer(engine, [layer]);
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(View, View);
            // The renderer draws during the engine's step, so the step has to lie between Raylib's
            // begin and end of a frame.
            void Frame()
            {
                Raylib.BeginDrawing();
                engine.Step();
                Raylib.EndDrawing();
            }

            // The panel has to go through a frame before its WebView is used as non-null on the
            // next line.
            Frame();
            panel.WebView!.LoadUrl("http://fine.test/");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The picture is made without engine frames, so this loop only sleeps and looks again.
            while (panel.WebView.PicturesMade == 0)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), $"no picture after 10 s: {panel.WebView.State} {panel.WebView.Error}");
                Thread.Sleep(5);
            }

            // Only now that a picture exists can a frame put it on the panel, and the view is read
            // after these two.
            Frame();
            Frame();
            var shown = Luminance(renderer.ViewTexture);
            // The view's pixels are already copied to memory, so the comparison no longer needs
            // the engine.
            engine.Shutdown();

            int width = PageWidth / Shrink;
            int height = PageHeight / Shrink;
            // The panel stands centred before the camera, so its corner in the view is ((512 -
            // 200) / 2, (512 - 120) / 2) = (156, 196).
            int left = (View - width) / 2;
            int top = (View - height) / 2;
            int inked = 0;
            int lost = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    float averaged = Averaged(page, x, y);
                    // Skips blocks with too little ink to judge: 3 white pixels of 16 average
                    // about 47.8 and are left out, 4 average 63.75 and count.
                    if (averaged < 48f)
                    {
                        continue;
                    }

                    inked++;
                    // Some dimming is accepted: a block averaging 63.75 is lost only if the view
                    // shows less than 21.25 there.
                    lost += shown[((top + y) * View) + left + x] < averaged / 3f ? 1 : 0;
                }
            }

            // Keeps a blank or nearly blank page from passing with nothing to lose.
            Assert.True(inked > 500, $"the shrunk page has only {inked} inked pixels");
            // One pixel in a hundred may be lost, rounded down: 750 inked pixels allow 7.
            Assert.True(lost <= inked / 100, $"{lost} of {inked} inked pixels of the shrunk page are (nearly) black on the panel");
        });
    }

    /// <summary>Lines of 12 to 16 px text, white on black, as a page's picture (rows from the top).</summary>
    private static byte[] FineTextPage(TextRenderer text)
    {
        var target = Raylib.LoadRenderTexture(PageWidth, PageHeight);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        float y = 4f;
        for (int line = 0; y < PageHeight - 20f; line++)
        {
            // Sizes cycle through 12, 13, 14, 15 and 16, so strokes of different widths and
            // positions meet the sampling.
            float size = 12f + (line % 5);
            text.Draw("Illegible lilliputian filling: ||| iiii llll mmmm 1111 — the quick brown fox jumps", new Vector2(4f, y), size, Color.White);
            y += TextRenderer.LineHeight(size);
        }

        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var pixels = new byte[PageWidth * PageHeight * 4];
        for (int row = 0; row < PageHeight; row++)
        {
            for (int x = 0; x < PageWidth; x++)
            {
                var c = Raylib.GetImageColor(image, x, row);
                // Four bytes a pixel, row after row: x = 1 in row 1 starts at (800 + 1) × 4 =
                // 3204. Alpha is written as 255, so the page is opaque throughout.
                int at = ((row * PageWidth) + x) * 4;
                (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = (c.R, c.G, c.B, 255);
            }
        }

        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    }

    private static float Averaged(byte[] page, int x, int y)
    {
        float sum = 0f;
        for (int dy = 0; dy < Shrink; dy++)
        {
            for (int dx = 0; dx < Shrink; dx++)
            {
                // Reads the red byte only, which is enough for white on black. Shrunk pixel (2, 1)
                // averages columns 8 to 11 of rows 4 to 7.
                sum += page[((((y * Shrink) + dy) * PageWidth) + (x * Shrink) + dx) * 4];
            }
        }

        return sum / (Shrink * Shrink);
    }

    /// <summary>The view's red channel, rows from the top.</summary>
    private static float[] Luminance(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFlipVertical(ref image);
        var values = new float[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // On the same scale of 0 to 255 as Averaged, so the two can be compared directly.
                values[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y).R;
            }
        }

        Raylib.UnloadImage(image);
        return values;
    }

    /// <summary>A browser whose one page loads any address at once and always shows the same picture.</summary>
    private sealed class OnePictureBrowser(byte[] picture) : IWebBrowser, IWebPage
    {
        /// <summary>
        /// The size asked for is ignored; the fixed picture fits because the panel is set to the
        /// same PageWidth and PageHeight.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(this);

        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) =>
            Task.FromResult(WebPageOutcome.Loaded(address, "Fine text"));

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult<WebPageOutcome?>(null);

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

        /// <summary>
        /// Names the address that the test loaded, so the page does not appear to have moved
        /// elsewhere.
        /// </summary>
        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("http://fine.test/", "Fine text"));

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation)
        {
            // Resize hands back the buffer to fill, which must hold at least the picture's 800 ×
            // 480 × 4 = 1,536,000 bytes, or CopyTo throws.
            picture.CopyTo(into.Resize(PageWidth, PageHeight));
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
