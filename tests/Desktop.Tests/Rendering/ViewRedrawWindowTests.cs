/*
 * Runs a SceneRenderer in a real window and checks in which frames it draws its view texture
 * again, and that the kept texture equals a fresh drawing. ViewScene sets up a cube, a canvas and
 * a web panel; its Frame steps the engine once and returns whether the view was drawn, and Read
 * makes textures comparable. PaintingBrowser delivers a web picture only when a test calls Paint,
 * which blocks until the view has counted it, so the next Frame can show it. Tests settle the
 * scene with a few frames before they expect a still one.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using Material = HalvoCompanion.Platform.Rendering.Material;
using Shader = HalvoCompanion.Platform.Rendering.Shader;
using Color = Raylib_cs.Color;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// The view's texture under the real renderer: drawn again in the frame something it shows changed,
/// kept otherwise, and what it keeps is what drawing it afresh gives.
/// </summary>
[Collection(ProcessWide.Name)]
public class ViewRedrawWindowTests
{
    /// <summary>
    /// The view's width and height in pixels. The resize case turns it into 320 by 256.
    /// </summary>
    private const int View = 256;

    /// <summary>
    /// Each key names a test case and finds its edit, which must visibly alter the picture. The web
    /// case paints green over the red that the test painted while settling. The resize case differs
    /// by pixel count alone: 81920 instead of 65536.
    /// </summary>
    private static readonly Dictionary<string, Action<ViewScene>> Changes = new()
    {
        ["a cube moved"] = s => s.Cube.Transform.Position += new Vector3(0.2f, 0f, 0f),
        ["a canvas's text changed"] = s => s.Label.Text = "Changed",
        ["a canvas moved"] = s => s.Canvas.Transform.Position += new Vector3(0f, 0.1f, 0f),
        ["a web picture arrived"] = s => s.Browser.Paint(new Color(20, 200, 40, 255), s.Panel.WebView!),
        ["a web panel moved"] = s => s.Panel.Transform.Position += new Vector3(-0.1f, 0f, 0f),
        ["the view was resized"] = s => s.Renderer.SetViewSize(View + 64, View),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [WindowTheory]
    [MemberData(nameof(ChangeNames))]
    public void The_view_is_drawn_again_in_the_frame_it_changed_and_kept_after(string change)
    {
        TestWindow.Run(() =>
        {
            using var scene = new ViewScene();
            Assert.True(scene.Frame(), "the first frame");
            // The panel gets its first picture before the baseline is taken, and the next frame
            // draws it. Otherwise that arrival could be mistaken for the change under test.
            scene.Browser.Paint(new Color(200, 30, 30, 255), scene.Panel.WebView!);
            scene.Frame();
            Assert.False(scene.Frame(), "a frame in which nothing changed");
            var before = scene.Read(scene.Renderer.ViewTexture);

            Changes[change](scene);

            Assert.True(scene.Frame(), "the frame after the change");
            // Read before the next frame runs, so it can be compared with what the texture holds
            // after a frame that did not draw.
            var after = scene.Read(scene.Renderer.ViewTexture);
            Assert.False(scene.Frame(), "the frame after that");
            Assert.False(before.SequenceEqual(after), "the change did not show");
            Assert.Equal(after, scene.Read(scene.Renderer.ViewTexture));
            // Comes last because it registers a second renderer with the engine and steps one more
            // frame.
            Assert.Equal(scene.DrawnAfresh(), after);
        });
    }

    [WindowFact]
    public void A_web_picture_like_the_last_one_draws_nothing_and_a_different_one_shows()
    {
        TestWindow.Run(() =>
        {
            using var scene = new ViewScene();
            scene.Frame();
            scene.Browser.Paint(new Color(200, 30, 30, 255), scene.Panel.WebView!);
            scene.Frame();
            Assert.False(scene.Frame(), "a frame in which nothing changed");

            // Paint returns only once the view has made another picture, so one did arrive. The
            // still frame that follows shows that the picture's content decides, not its arrival.
            scene.Browser.Paint(new Color(200, 30, 30, 255), scene.Panel.WebView!);
            Assert.False(scene.Frame(), "the frame after the same picture came again");
            // Only blue differs, 31 instead of 30, the smallest step a colour byte can take.
            scene.Browser.Paint(new Color(200, 30, 31, 255), scene.Panel.WebView!);
            Assert.True(scene.Frame(), "the frame after a picture one byte apart");
        });
    }

    [WindowFact]
    public void A_new_target_is_drawn_even_when_nothing_in_the_scene_changed()
    {
        TestWindow.Run(() =>
        {
            var engine = new Engine(FrameClock.Fixed());
            // No layers are passed and the test adds no objects to the engine, so after the first
            // frame only the new size can give a reason to draw.
            using var renderer = new SceneRenderer(engine, []);
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(64, 64);
            bool Frame()
            {
                Raylib.BeginDrawing();
                engine.Step();
                Raylib.EndDrawing();
                return renderer.ViewChanged;
            }

            Assert.True(Frame(), "the first frame");
            Assert.False(Frame(), "the second frame");
            // One row more at the same width, the smallest change of size in that direction.
            renderer.SetViewSize(64, 65);
            Assert.True(Frame(), "the frame after the resize");
            var image = Raylib.LoadImageFromTexture(renderer.ViewTexture);
            // Row 64 exists only in the taller texture, as the old one ended at row 63. An opaque
            // pixel there shows that the new target was filled.
            var corner = Raylib.GetImageColor(image, 63, 64);
            Raylib.UnloadImage(image);
            Assert.Equal((byte)255, corner.A);
            engine.Shutdown();
        });
    }

    /// <summary>
    /// A camera at the origin looking along +z at a cube, a world canvas with a label above it and a web
    /// panel whose browser paints its page in one colour when told to.
    /// </summary>
    private sealed class ViewScene : IDisposable
    {
        /// <summary>
        /// Shared by both layers, so it has to outlive them; Dispose releases it after them.
        /// </summary>
        private readonly TextRenderer _text = TextRenderer.Create();
        private readonly WorldCanvasLayer _canvases;
        private readonly WebPanelLayer _panels;

        public ViewScene()
        {
            Engine = new Engine(FrameClock.Fixed());
            // Set before the web panel is created and told to load, so that its view finds this
            // browser. The Browser property's initializer has run by then, as initializers run
            // before the constructor's body.
            WebPlatform.Of(Engine).Browser = Browser;
            new SceneObject(Engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.BackgroundColor = new PlatformColor(0.05f, 0.05f, 0.1f);
            });
            Cube = new SceneObject(Engine, "Cube").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = BuiltInMeshes.Cube();
                r.SharedMaterial = new Material(Shader.Lit) { Color = new PlatformColor(0.8f, 0.3f, 0.2f) };
            });
            Cube.Transform.Position = new Vector3(-0.6f, -0.4f, 3f);
            Cube.Transform.LocalScale = new Vector3(0.5f);
            // 400 by 100 canvas units at a scale of 1/400 come to 1 by 0.25 in the world.
            Canvas = DefaultControls.CreateWorldCanvas(Engine, "Panel", new Vector2(400f, 100f), 1f / 400f);
            Canvas.Transform.Position = new Vector3(0f, 0.5f, 2f);
            DefaultControls.CreateBackground(Canvas.SceneObject, "Back", new PlatformColor(0.1f, 0.1f, 0.1f));
            Label = DefaultControls.CreateLabel(Canvas.SceneObject, "Caption", "Still", new Vector2(400f, 100f), 60f);
            Panel = new SceneObject(Engine, "Web").AddComponent<WebViewPanel>(p =>
            {
                // 0.6 by 0.4 shown with 120 by 80 pixels gives 200 pixels per unit both ways.
                // CaptureAsync fills a picture of the same 120 by 80, so change the two together.
                p.Size = new Vector2(0.6f, 0.4f);
                p.PixelWidth = 120;
                p.PixelHeight = 80;
            });
            Panel.Transform.Position = new Vector3(0.5f, -0.3f, 2f);
            // Nothing is fetched: PaintingBrowser reports any address as loaded at once.
            Panel.WebView!.LoadUrl("http://painted.test/");

            _canvases = new WorldCanvasLayer(Engine, _text);
            _panels = new WebPanelLayer(Engine, _text);
            Renderer = new SceneRenderer(Engine, [_canvases, _panels]);
            // As a subsystem the renderer runs within Engine.Step, which is why Frame never calls
            // it directly.
            Engine.AddSubsystem(Renderer);
            Renderer.SetViewSize(View, View);
        }

        public Engine Engine { get; }

        public PaintingBrowser Browser { get; } = new();

        public SceneRenderer Renderer { get; }

        public MeshRenderer Cube { get; }

        public Canvas Canvas { get; }

        public TextLabel Label { get; }

        public WebViewPanel Panel { get; }

        /// <summary>Steps a frame; true when it drew the view again.</summary>
        public bool Frame()
        {
            // The step must lie between BeginDrawing and EndDrawing because the renderer draws
            // during it. ViewChanged is read afterwards and tells of this frame.
            Raylib.BeginDrawing();
            Engine.Step();
            Raylib.EndDrawing();
            return Renderer.ViewChanged;
        }

        /// <summary>The picture a renderer that has drawn nothing before makes of the scene now, in a frame in which the scene's own renderer keeps its picture.</summary>
        public uint[] DrawnAfresh()
        {
            // Uses the scene's own layers, so both renderers draw the same content and differ only
            // in what they have kept.
            using var fresh = new SceneRenderer(Engine, [_canvases, _panels]);
            Engine.AddSubsystem(fresh);
            // The size is taken from the scene's renderer rather than from View, since the resize
            // case has changed it by now.
            fresh.SetViewSize(Renderer.ViewWidth, Renderer.ViewHeight);
            // One step serves both renderers: the fresh one draws its first picture while the
            // scene's own must keep its texture. If that drew too, the comparison would no longer
            // test a kept picture.
            Assert.False(Frame(), "the scene's renderer drew again beside the fresh one");
            return Read(fresh.ViewTexture);
        }

        /// <summary>The texture's pixels, each as its four bytes.</summary>
        public uint[] Read(Texture2D texture)
        {
            // Copies the texture into unmanaged memory, which the garbage collector does not free;
            // hence the UnloadImage below.
            var image = Raylib.LoadImageFromTexture(texture);
            var pixels = new uint[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red goes into the lowest byte and alpha into the highest: (200, 30, 30, 255)
                    // becomes 0xFF1E1EC8. Pixels are stored row by row, so at width 256 the pixel
                    // x = 3, y = 2 has index 515.
                    pixels[(y * image.Width) + x] = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
                }
            }

            Raylib.UnloadImage(image);
            return pixels;
        }

        public void Dispose()
        {
            // The engine stops first, while the layers its renderer draws with still exist.
            Engine.Shutdown();
            _canvases.Dispose();
            _panels.Dispose();
            _text.Dispose();
        }
    }

    /// <summary>A browser of one page that loads any address at once and paints its picture in one colour each time it is told to.</summary>
    private sealed class PaintingBrowser : IWebBrowser, IWebPage
    {
        /// <summary>
        /// Starts at zero, so a capture waits until Paint releases it, and each release lets one
        /// capture through.
        /// </summary>
        private readonly SemaphoreSlim _paints = new(0);
        private Color _color;

        /// <summary>Paints the next picture in <paramref name="color"/> and waits until the view holds it.</summary>
        public void Paint(Color color, WebView view)
        {
            // Read before the release. A quick capture could otherwise raise the count first, and
            // the loop would then wait for a picture that nobody asked for.
            int made = view.PicturesMade;
            _color = color;
            // Released after the colour is set, so the capture that it wakes reads the new colour.
            _paints.Release();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (view.PicturesMade == made)
            {
                // A picture that never comes fails the test with the view's state and error
                // instead of hanging it.
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), $"no picture after 10 s: {view.State} {view.Error}");
                Thread.Sleep(5);
            }
        }

        /// <summary>
        /// The one object is browser and page alike, so Paint on the browser governs what the page
        /// captures. The requested size is ignored.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(this);

        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) =>
            Task.FromResult(WebPageOutcome.Loaded(address, "Painted"));

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult<WebPageOutcome?>(null);

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("http://painted.test/", "Painted"));

        public async Task CaptureAsync(WebPicture into, CancellationToken cancellation)
        {
            // Cancellation makes this wait throw, which ends a pending capture before it touches
            // the picture.
            await _paints.WaitAsync(cancellation);
            var pixels = into.Resize(120, 80);
            // Each pixel takes four bytes in the order red, green, blue, alpha, hence the step of
            // 4.
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = _color.R;
                pixels[i + 1] = _color.G;
                pixels[i + 2] = _color.B;
                pixels[i + 3] = _color.A;
            }
        }

        /// <summary>
        /// There is nothing to release, so disposing it as a page leaves it usable as the browser.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
