using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = HalvoCompanion.Platform.UI.Image;
using Material = HalvoCompanion.Platform.Rendering.Material;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;
using Shader = HalvoCompanion.Platform.Rendering.Shader;
using static HalvoCompanion.Desktop.Tests.Window.WindowPixels;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// A change that shows only within a canvas drawn into the window over the kept picture, as the window
/// does it: only that part is drawn, and the picture then equals the whole view drawn afresh, with a
/// cube in front of a canvas and a second camera over both, so depth and passes matter inside the part.
/// </summary>
[Collection(ProcessWide.Name)]
public class ViewPartWindowTests
{
    private const int View = 256;
    private static readonly PixelRect Place = new(24, 40, View, View);
    private static readonly PixelRect Window = new(0, 0, TestWindow.Width, TestWindow.Height);
    private static readonly Color Around = new(90, 60, 30, 255);

    // Where the back buffer holds nothing of this frame; a pixel of it that shows is a pixel left undrawn.
    private static readonly Color Stale = new(255, 0, 255, 255);

    private static readonly Dictionary<string, (Action<Scene> Act, bool Part)> Changes = new()
    {
        ["the panel's text"] = (s => s.PanelLabel.Text = "Changed", true),
        // Every pixel of the panel changes, to its edges and behind the cube's.
        ["the panel's colour"] = (s => s.PanelBack.Color = new PlatformColor(0.2f, 0.6f, 0.3f, 0.8f), true),
        ["the HUD's text, over the world"] = (s => s.HudLabel.Text = "99.9 ms", true),
        ["both canvases' texts"] = (s =>
        {
            s.PanelLabel.Text = "Changed";
            s.HudLabel.Text = "99.9 ms";
        }, true),
        ["the panel's text as the cube moved"] = (s =>
        {
            s.PanelLabel.Text = "Changed";
            s.Cube.Transform.Position += new Vector3(0.05f, 0f, 0f);
        }, false),
        ["the HUD moved"] = (s => s.Hud.Transform.Position += new Vector3(0f, 0.02f, 0f), false),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [WindowTheory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_within_a_canvas_draws_its_part_alone_and_the_picture_is_the_whole_one(string change)
    {
        TestWindow.Run(() =>
        {
            using var scene = new Scene();
            using var composed = new ComposedWindow();
            composed.Fit(TestWindow.Width, TestWindow.Height);
            scene.Kept(composed);

            Changes[change].Act(scene);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Stale);
            scene.Renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: false, keepsLastPicture: true);
            scene.Engine.Step();
            Assert.True(scene.Renderer.DrewIntoWindow && scene.Renderer.PictureChanged, "the change did not draw");
            var part = scene.Renderer.DrawnPart;
            var drawn = new PixelRect(Place.X + part.X, Place.Y + part.Y, part.Width, part.Height);
            composed.TakeFromWindow(drawn);
            composed.Present(drawn);
            var picture = Screen();
            Raylib.EndDrawing();

            if (Changes[change].Part)
            {
                Assert.True(part.Width * part.Height < View * View / 2, $"{part} is not a part of the view");
            }
            else
            {
                Assert.Equal(new PixelRect(0, 0, View, View), part);
            }

            Assert.Equal(scene.DrawnWhole(), picture);
        });
    }

    [WindowFact]
    public void Without_a_kept_picture_a_change_within_a_canvas_draws_the_whole_view()
    {
        TestWindow.Run(() =>
        {
            using var scene = new Scene();
            using var composed = new ComposedWindow();
            composed.Fit(TestWindow.Width, TestWindow.Height);
            scene.Kept(composed);
            scene.HudLabel.Text = "99.9 ms";

            Raylib.BeginDrawing();
            scene.Renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: false);
            scene.Engine.Step();
            Raylib.EndDrawing();

            Assert.True(scene.Renderer.DrewIntoWindow);
            Assert.Equal(new PixelRect(0, 0, View, View), scene.Renderer.DrawnPart);
        });
    }

    /// <summary>
    /// A camera looking along +z at a panel with a cube in front of its corner and a HUD above both (drawn
    /// over the world), and an inset camera over the view's lower right quarter that sees them too.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        private readonly TextRenderer _text = TextRenderer.Create();
        private readonly WorldCanvasLayer _canvases;

        public Scene()
        {
            Engine = new Engine(FrameClock.Fixed());
            new SceneObject(Engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.BackgroundColor = new PlatformColor(0.05f, 0.05f, 0.1f);
            });
            var inset = new SceneObject(Engine, "Inset").AddComponent<PlatformCamera>(c =>
            {
                c.Depth = 1;
                c.Target = CameraTarget.Inset;
                c.Inset = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f);
                c.BackgroundColor = new PlatformColor(0.2f, 0.1f, 0.05f);
            });
            inset.Transform.Position = new Vector3(0.3f, -0.2f, 0f);
            Cube = new SceneObject(Engine, "Cube").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = BuiltInMeshes.Cube();
                r.SharedMaterial = new Material(Shader.Lit) { Color = new PlatformColor(0.8f, 0.3f, 0.2f) };
            });
            Cube.Transform.Position = new Vector3(-0.35f, -0.1f, 1.6f);
            Cube.Transform.LocalScale = new Vector3(0.3f);
            Cube.Transform.LocalRotation = Geometry.FromEuler(20f, 35f, 0f);

            var panel = DefaultControls.CreateWorldCanvas(Engine, "Panel", new Vector2(400f, 200f), 1f / 400f);
            panel.Transform.Position = new Vector3(0f, -0.1f, 2.2f);
            PanelBack = DefaultControls.CreateBackground(panel.SceneObject, "Back", new PlatformColor(0.1f, 0.1f, 0.1f, 0.8f));
            PanelLabel = DefaultControls.CreateLabel(panel.SceneObject, "Caption", "Still", new Vector2(400f, 100f), 50f);

            Hud = DefaultControls.CreateWorldCanvas(Engine, "HUD", new Vector2(200f, 80f), 1f / 500f);
            Hud.SortOrder = 1;
            Hud.Transform.Position = new Vector3(0.15f, 0.35f, 1.5f);
            HudLabel = DefaultControls.CreateLabel(Hud.SceneObject, "Value", "16.7 ms", new Vector2(200f, 80f), 40f);

            _canvases = new WorldCanvasLayer(Engine, _text);
            Renderer = new SceneRenderer(Engine, [_canvases]);
            Engine.AddSubsystem(Renderer);
            Renderer.SetViewSize(View, View);
        }

        public Engine Engine { get; }

        public SceneRenderer Renderer { get; }

        public MeshRenderer Cube { get; }

        public TextLabel PanelLabel { get; }

        public Image PanelBack { get; }

        public Canvas Hud { get; }

        public TextLabel HudLabel { get; }

        /// <summary>A frame that draws the whole view into the window, kept as the window's picture.</summary>
        public void Kept(ComposedWindow composed)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            Renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: true);
            Engine.Step();
            composed.TakeFromWindow(Window);
            Raylib.EndDrawing();
        }

        /// <summary>The window as a frame that draws the whole view afresh leaves it.</summary>
        public uint[] DrawnWhole()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            Renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: true);
            Engine.Step();
            Assert.False(Renderer.PictureChanged, "the scene changed again");
            var whole = Screen();
            Raylib.EndDrawing();
            return whole;
        }

        public void Dispose()
        {
            Engine.Shutdown();
            _canvases.Dispose();
            _text.Dispose();
        }
    }
}
