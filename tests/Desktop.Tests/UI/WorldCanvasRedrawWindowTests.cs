/*
 * Applies one change at a time to a scene with two world canvases and a phone screen, then checks
 * by version counts and by pixels which textures were drawn again. Scene builds and owns the
 * engine, layer, renderer and panel, and its Frame plays one frame of the world and the phone. The
 * Changes table pairs each action with the redraws expected of A, B and the phone. The test
 * records counts and pictures from a settled scene, acts, plays a frame and compares, and then
 * plays one more frame that must draw nothing.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;
using Image = HalvoCompanion.Platform.UI.Image;

namespace HalvoCompanion.Desktop.Tests.UI;

/// <summary>
/// Two world canvases in view and the phone's screen: a change draws again the texture of the canvas it
/// is in and nothing else, and the picture drawn is the new one.
/// </summary>
[Collection(ProcessWide.Name)]
public class WorldCanvasRedrawWindowTests
{
    private const int View = 512;

    /// <summary>
    /// Must be created and disposed while the test window is open, since its textures live on the
    /// GPU.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Text = TextRenderer.Create();
            Engine = new Engine(FrameClock.Fixed());
            Camera = new SceneObject(Engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.FieldOfView = 90f;
            });
            // 0.3 m at 1 m in a 512-pixel view of 90°: some 77 pixels, inside one texture size step.
            (A, ALabel, AImage) = Panel("A", -0.3f);
            (B, BLabel, BImage) = Panel("B", 0.3f);
            var screen = DefaultControls.CreateScreenCanvas(Engine, "Screen", new Vector2(400f, 860f));
            ScreenImage = DefaultControls.CreateImage(screen.SceneObject, "On the phone", PlatformColor.Gray, new Vector2(100f, 100f));
            Phone = new PhoneScreenPanel(Engine);
            Layer = new WorldCanvasLayer(Engine, Text);
            Renderer = new SceneRenderer(Engine, [Layer]);
            Engine.AddSubsystem(Renderer);
            Renderer.SetViewSize(View, View);
        }

        public TextRenderer Text { get; }

        public Engine Engine { get; }

        public PlatformCamera Camera { get; }

        public Canvas A { get; }

        public TextLabel ALabel { get; }

        public Image AImage { get; }

        public Canvas B { get; }

        public TextLabel BLabel { get; }

        public Image BImage { get; }

        public Image ScreenImage { get; }

        public PhoneScreenPanel Phone { get; }

        public WorldCanvasLayer Layer { get; }

        public SceneRenderer Renderer { get; }

        /// <summary>
        /// The surface's version stands in for a count of draws. A canvas with no surface yet fails
        /// by name instead of with a null reference.
        /// </summary>
        public int DrawsOf(Canvas canvas) => (Layer.SurfaceOf(canvas) ?? throw new InvalidOperationException($"{canvas.Name} was not drawn")).Version;

        public void Frame()
        {
            Raylib.BeginDrawing();
            Engine.Step();
            Raylib.EndDrawing();
            // Drawing clears HasChanged. Without it, a change reported while the scene was set up
            // would still stand when the test acts.
            if (Phone.HasChanged)
            {
                Phone.Draw(default, Text);
            }
        }

        /// <summary>The canvas drawn now into a texture of its own, at the size the layer's has.</summary>
        public Color[] DrawnAfresh(Canvas canvas)
        {
            // Sizes go up in whole steps, so a scale a hair too high would jump to the next one.
            // With 300 units kept at 96 pixels, 0.32 a unit, the reduced scale asks for 95.9 and
            // still rounds up to 96.
            var kept = Layer.SurfaceOf(canvas)!;
            using var fresh = new WorldCanvasSurface();
            // Just under the kept scale: the same whole size step, whatever the rounding.
            fresh.Draw(canvas, kept.PixelsPerUnit * 0.999f, kept.PixelsPerUnit, canvas.ContentVersion, Text, []);
            // Checked first, so a difference in size is reported as such and not as a mismatch of
            // colours.
            Assert.Equal((kept.Width, kept.Height), (fresh.Width, fresh.Height));
            // Copied out before the using frees the texture.
            return Picture(fresh.Texture);
        }

        public Color[] Picture(Canvas canvas) => Picture(Layer.SurfaceOf(canvas)!.Texture);

        /// <summary>A texture's colours, top row first.</summary>
        private static Color[] Picture(Texture2D texture)
        {
            var image = Raylib.LoadImageFromTexture(texture);
            var colors = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    colors[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            // The image is native memory that the garbage collector does not free; the colours
            // have been copied by now.
            Raylib.UnloadImage(image);
            return colors;
        }

        public void Dispose()
        {
            // Users go before what they use: the renderer draws the layer, and the layer draws
            // with the text renderer.
            Renderer.Dispose();
            Layer.Dispose();
            Text.Dispose();
        }

        private (Canvas, TextLabel, Image) Panel(string name, float x)
        {
            // 300 units at 0.001 m make 0.3 m, seen at about 77 pixels and so given a 96-pixel
            // texture. The small moves in Changes stay above 64 and below 96, so none of them
            // forces a new size.
            var canvas = DefaultControls.CreateWorldCanvas(Engine, name, new Vector2(300f, 300f), 0.001f);
            canvas.Transform.Position = new Vector3(x, 0f, 1f);
            DefaultControls.CreateBackground(canvas.SceneObject, name + " back", new PlatformColor(0.1f, 0.1f, 0.1f));
            var image = DefaultControls.CreateImage(canvas.SceneObject, name + " box", PlatformColor.Gray, new Vector2(60f, 60f));
            // A's box is left of the middle and B's right. When A's box is put under B with its
            // local place kept, it lands at -80 beside B's own at 80; on the same spot, two equal
            // grey boxes would leave B's picture unchanged. At a height of 90 both clear the
            // caption.
            image.RectTransform.AnchoredPosition = new Vector2(x < 0f ? -80f : 80f, 90f);
            var label = DefaultControls.CreateLabel(canvas.SceneObject, name + " caption", "Still", new Vector2(300f, 100f), 60f);
            return (canvas, label, image);
        }
    }

    /// <summary>
    /// Each entry holds the action and whether A, B and the phone must be drawn again. Moving or
    /// turning a whole canvas expects no redraw, because the texture holds only what is on the
    /// canvas, not where the canvas is.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene> Act, bool A, bool B, bool Phone)> Changes = new()
    {
        ["text in A"] = (s => s.ALabel.Text = "Moved on", true, false, false),
        ["text in B"] = (s => s.BLabel.Text = "Moved on", false, true, false),
        ["colour in B"] = (s => s.BImage.Color = PlatformColor.Red, false, true, false),
        ["an element of A moved by its transform"] = (s => s.AImage.Transform.LocalPosition += new Vector3(40f, 0f, 0f), true, false, false),
        ["an element of B resized"] = (s => s.BImage.RectTransform.SizeDelta = new Vector2(120f, 20f), false, true, false),
        ["an element of A switched off"] = (s => s.AImage.SceneObject.SetActive(false), true, false, false),
        ["an element moved from A to B"] = (s => s.AImage.Transform.SetParent(s.B.Transform, keepWorldPlacement: false), true, true, false),
        ["A moved as a whole"] = (s => s.A.Transform.Position += new Vector3(0f, 0.01f, 0f), false, false, false),
        ["all carried far off with the camera, A turned in its plane"] = (s =>
        {
            // Camera and canvases shift alike, so the view stays the same but for rounding: near
            // 4321 a float steps by about 0.0005 m. Such noise in the measured scale must not
            // cause a redraw.
            var away = new Vector3(1234.567f, 89.1f, -4321.3f);
            s.Camera.Transform.Position += away;
            s.A.Transform.Position += away;
            s.B.Transform.Position += away;
            s.A.Transform.Rotation = Platform.Engine.Geometry.FromEuler(0f, 0f, 37f);
        }, false, false, false),
        ["B turned a little as a whole"] = (s => s.B.Transform.Rotation = Platform.Engine.Geometry.FromEuler(0f, 0f, 2f), false, false, false),
        ["on the phone's screen"] = (s => s.ScreenImage.Color = PlatformColor.Red, false, false, true),
    };

    /// <summary>
    /// Names are passed instead of the delegates, so that the test runner can list each case; the
    /// test looks its entry up again.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [WindowTheory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_draws_again_only_the_canvas_it_is_in(string change)
    {
        TestWindow.Run(() =>
        {
            using var scene = new Scene();
            // The first frame draws the canvases and the second lets the scene settle, so the
            // counts below do not include the first draws.
            scene.Frame();
            scene.Frame();
            int a = scene.DrawsOf(scene.A);
            int b = scene.DrawsOf(scene.B);
            var pictureA = scene.Picture(scene.A);
            var pictureB = scene.Picture(scene.B);
            Assert.False(scene.Phone.HasChanged, "the phone's screen before the change");

            var (act, redrawsA, redrawsB, phone) = Changes[change];
            act(scene);
            // Asked before Frame, which draws the phone and takes the flag down again.
            Assert.Equal(phone, scene.Phone.HasChanged);
            scene.Frame();

            // Asks only whether the version rose, not by how much.
            Assert.Equal((redrawsA, redrawsB), (scene.DrawsOf(scene.A) > a, scene.DrawsOf(scene.B) > b));
            // A redrawn texture shows the change; a kept one is what the canvas as it is now gives.
            Assert.Equal(!redrawsA, pictureA.SequenceEqual(scene.Picture(scene.A)));
            Assert.Equal(!redrawsB, pictureB.SequenceEqual(scene.Picture(scene.B)));
            Assert.Equal(scene.DrawnAfresh(scene.A), scene.Picture(scene.A));
            Assert.Equal(scene.DrawnAfresh(scene.B), scene.Picture(scene.B));
            // Counts are taken anew after the redraw; one more frame without a change must leave
            // both as they are, or a canvas would be redrawn on and on after a single change.
            a = scene.DrawsOf(scene.A);
            b = scene.DrawsOf(scene.B);
            scene.Frame();
            Assert.Equal((a, b), (scene.DrawsOf(scene.A), scene.DrawsOf(scene.B)));
        });
    }
}
