using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = HalvoCompanion.Platform.Rendering.Material;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;
using Shader = HalvoCompanion.Platform.Rendering.Shader;
using static HalvoCompanion.Desktop.Tests.Window.WindowPixels;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// The view drawn straight into the window's back buffer, as a turning head has it, against the view
/// drawn into its texture and laid over black at the same place, as the kept picture had it; and the
/// kept picture's copies around such a view and from it.
/// </summary>
[Collection(ProcessWide.Name)]
public class ViewIntoWindowTests
{
    private const int View = 160;
    private static readonly PixelRect Place = new(24, 40, View, View);
    private static readonly Color Around = new(90, 60, 30, 255);

    public static TheoryData<string, float> Scenes => new()
    {
        { "opaque cubes and a ray", 1f },
        // Alpha below one: the texture laid over black weights colour by alpha, so the window must too.
        { "a translucent cube in front", 0.4f },
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_view_drawn_into_the_window_is_its_texture_laid_over_black_there(string scene, float alpha)
    {
        _ = scene;
        TestWindow.Run(() =>
        {
            var engine = Scene(alpha);
            using var renderer = RendererOf(engine);

            Raylib.BeginDrawing();
            engine.Step();
            Assert.True(renderer.ViewChanged, "the first frame drew the texture");
            Raylib.ClearBackground(Around);
            Raylib.DrawRectangle(Place.X, Place.Y, Place.Width, Place.Height, Color.Black);
            var texture = renderer.ViewTexture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(Place.X, Place.Y, View, View), Vector2.Zero, 0f, Color.White);
            var laidOver = Screen();
            Raylib.EndDrawing();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: true);
            engine.Step();
            Assert.True(renderer.DrewIntoWindow, "the frame drew into the window");
            Assert.False(renderer.PictureChanged);
            var direct = Screen();
            Raylib.EndDrawing();

            Assert.Equal(laidOver, direct);
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void A_view_that_did_not_change_is_drawn_into_the_window_only_when_asked_to_even_so()
    {
        TestWindow.Run(() =>
        {
            var engine = Scene(1f);
            using var renderer = RendererOf(engine);
            bool Frame(bool evenIfUnchanged)
            {
                Raylib.BeginDrawing();
                renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged);
                engine.Step();
                Raylib.EndDrawing();
                return renderer.DrewIntoWindow;
            }

            Assert.True(Frame(false), "the first frame");
            Assert.False(Frame(false), "a frame in which nothing changed");
            Assert.True(Frame(true), "a frame asked to draw all the same");
            PlatformCamera.FindMain(engine)!.Transform.LocalRotation *= Geometry.FromEuler(0f, 3f, 0f);
            Assert.True(Frame(false), "the frame after the camera turned");
            Assert.True(renderer.PictureChanged);

            // Back to the texture: it no longer holds the picture, so it is drawn again though nothing changed.
            Raylib.BeginDrawing();
            engine.Step();
            Raylib.EndDrawing();
            Assert.True(renderer.ViewChanged, "the texture was drawn again");
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void Between_frames_the_last_picture_is_drawn_into_the_window_again_as_it_was()
    {
        TestWindow.Run(() =>
        {
            var engine = Scene(0.4f);
            using var renderer = RendererOf(engine);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: false);
            engine.Step();
            var stepped = Screen();
            Raylib.EndDrawing();

            // A paused app: the window draws on, the engine does not step.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            Assert.True(renderer.RedrawIntoWindow(Place.X, Place.Y, TestWindow.Height));
            var again = Screen();
            Raylib.EndDrawing();

            Assert.Equal(stepped, again);
            engine.Shutdown();
        });
    }

    [WindowFact]
    public void The_kept_picture_is_copied_around_a_view_in_the_window_and_takes_it_from_there_pixel_for_pixel()
    {
        TestWindow.Run(() =>
        {
            using var composed = new ComposedWindow();
            composed.Fit(TestWindow.Width, TestWindow.Height);

            // A picture whose every row and column differ, so a copy off by a pixel or flipped shows.
            Raylib.BeginDrawing();
            composed.Begin();
            for (int y = 0; y < TestWindow.Height; y += 4)
            {
                Raylib.DrawRectangle(0, y, TestWindow.Width, 4, new Color((byte)(y / 4), (byte)(255 - (y / 4)), (byte)(y % 7 * 30), (byte)255));
            }

            Raylib.DrawRectangle(Place.X - 1, Place.Y - 1, 1, View + 2, Color.White);
            composed.End();
            composed.Present();
            var picture = Screen();

            // The view's place holds this frame's drawing; the bands around it come from the picture.
            Raylib.ClearBackground(Around);
            Raylib.DrawRectangle(Place.X, Place.Y, View, View, Color.Green);
            composed.Present(Place);
            var around = Screen();
            Raylib.EndDrawing();
            for (int i = 0; i < picture.Length; i++)
            {
                int x = i % TestWindow.Width;
                int y = i / TestWindow.Width;
                Assert.Equal(Place.Contains(new Vector2(x, y)) ? Pack(Color.Green) : picture[i], around[i]);
            }

            // Taken from the window, the view then comes back with every unchanged frame's one copy.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            Raylib.DrawRectangle(Place.X, Place.Y, View, View, Color.Blue);
            Raylib.DrawRectangle(Place.X + 10, Place.Y + 20, 30, 5, Color.Red);
            var drawn = Screen();
            composed.TakeFromWindow(Place);
            Raylib.ClearBackground(Color.Black);
            composed.Present();
            var kept = Screen();
            Raylib.EndDrawing();
            for (int i = 0; i < picture.Length; i++)
            {
                int x = i % TestWindow.Width;
                int y = i / TestWindow.Width;
                Assert.Equal(Place.Contains(new Vector2(x, y)) ? drawn[i] : picture[i], kept[i]);
            }
        });
    }

    [WindowFact]
    public void What_no_camera_covers_is_black_in_the_texture_and_in_the_window()
    {
        TestWindow.Run(() =>
        {
            var engine = Scene(1f);
            using var renderer = RendererOf(engine);

            // The texture first holds a whole sky, so a corner left as it was would show it.
            Raylib.BeginDrawing();
            engine.Step();
            Raylib.EndDrawing();
            var camera = PlatformCamera.FindMain(engine)!;
            camera.Target = CameraTarget.Inset;
            camera.Inset = new ViewportRect(0.25f, 0.25f, 0.5f, 0.5f);
            var sky = Pack(ColorConversion.ToRaylib(camera.BackgroundColor));

            Raylib.BeginDrawing();
            engine.Step();
            Assert.True(renderer.ViewChanged);
            var texture = ViewTexturePixels(renderer.ViewTexture);
            Raylib.ClearBackground(Around);
            renderer.DrawIntoWindow(Place.X, Place.Y, TestWindow.Height, evenIfUnchanged: true);
            engine.Step();
            var window = Screen();
            Raylib.EndDrawing();

            const int quarter = View / 4;
            (int X, int Y, uint Expected)[] points = [(2, 2, Pack(Color.Black)), (View - 3, quarter / 2, Pack(Color.Black)), (quarter + 2, quarter + 2, sky)];
            foreach (var (x, y, expected) in points)
            {
                Assert.Equal(expected, texture[(y * View) + x]);
                Assert.Equal(expected, window[((Place.Y + y) * TestWindow.Width) + Place.X + x]);
            }

            engine.Shutdown();
        });
    }

    // The renderer as the window's host runs it: one of the engine's subsystems, over a view of the test's size.
    private static SceneRenderer RendererOf(Engine engine)
    {
        var renderer = new SceneRenderer(engine, []);
        engine.AddSubsystem(renderer);
        renderer.SetViewSize(View, View);
        return renderer;
    }

    // A dark blue sky, three lit cubes, a ray, and in front a cube of the given alpha.
    private static Engine Scene(float alpha)
    {
        var engine = new Engine(FrameClock.Fixed());
        new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
        {
            c.IsMain = true;
            c.BackgroundColor = new PlatformColor(0.05f, 0.08f, 0.2f);
        });
        PlatformColor[] colors = [new(0.9f, 0.25f, 0.2f), new(0.3f, 0.8f, 0.35f), new(0.25f, 0.45f, 0.95f)];
        for (int i = 0; i < colors.Length; i++)
        {
            Cube(engine, new Vector3((i - 1) * 0.6f, 0f, 2.5f), colors[i]);
        }

        Cube(engine, new Vector3(0.2f, -0.1f, 1.5f), new PlatformColor(1f, 0.9f, 0.2f, alpha));
        new SceneObject(engine, "Ray").AddComponent<LineRenderer>(l =>
        {
            l.StartPoint = new Vector3(0f, -0.5f, 0.3f);
            l.EndPoint = new Vector3(0f, 0f, 2.5f);
            l.Width = 0.02f;
        });
        return engine;
    }

    private static void Cube(Engine engine, Vector3 position, PlatformColor color)
    {
        var cube = new SceneObject(engine, "Cube").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BuiltInMeshes.Cube();
            r.SharedMaterial = new Material(Shader.Lit) { Color = color };
        });
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(0.4f);
        cube.Transform.LocalRotation = Geometry.FromEuler(20f, 35f, 0f);
    }

    // The view's texture top row first, as the window shows it.
    private static uint[] ViewTexturePixels(Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFlipVertical(ref image);
        var pixels = new uint[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                pixels[(y * image.Width) + x] = Pack(Raylib.GetImageColor(image, x, y));
            }
        }

        Raylib.UnloadImage(image);
        return pixels;
    }
}
