/*
 * Renders a finely striped world canvas through a SceneRenderer and compares the view's pixels
 * while the mipmaps of the canvas's texture are exchanged underneath. Scene builds the engine and
 * canvas, Renderer adds a view of them to the engine, and Frame steps it once between raylib's
 * begin and end of drawing. The renderers in a test share one layer and so sample the same canvas
 * texture. Pixels copies a view into managed memory, which keeps the first result for comparison
 * after later frames.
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

namespace HalvoCompanion.Desktop.Tests.UI;

/// <summary>
/// A world canvas's texture gets only the halved copies its view samples: the view comes out the same as
/// with the whole chain, and a canvas turned away later gets the copies it then needs.
/// </summary>
[Collection(ProcessWide.Name)]
public class WorldCanvasMipmapWindowTests
{
    /// <summary>
    /// At 90° and 1.2 m, the metre-wide panel facing the camera covers 256 / 2.4, about 107 pixels.
    /// </summary>
    private const int View = 256;

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(70f)]
    public void The_view_is_the_same_as_with_every_halved_copy_and_differs_without_them(float turn)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = Scene(turn, out var canvas);
            using var layer = new WorldCanvasLayer(engine, text);
            using var limited = Renderer(engine, layer);
            Frame(engine);
            // Read before the texture is touched, as this is the result with the layer's own
            // choice of copies.
            var shown = Pixels(limited.ViewTexture);

            var texture = layer.SurfaceOf(canvas)!.Texture;
            // The local is a copy of raylib's struct but names the same texture on the GPU, so the
            // layer's canvas gets the new copies too.
            MipmapSampling.Regenerate(ref texture);
            // A new renderer has no earlier view to keep, so its picture must come from the
            // texture as it is now.
            using var whole = Renderer(engine, layer);
            Frame(engine);
            Assert.Equal(Pixels(whole.ViewTexture), shown);

            // With no halved copies the view has to change. If it did not, the equality above
            // would prove nothing about which copies exist.
            MipmapSampling.Regenerate(ref texture, 0);
            using var none = Renderer(engine, layer);
            Frame(engine);
            Assert.False(Pixels(none.ViewTexture).SequenceEqual(shown), "the fixture shows no sampling of the copies");
        });
    }

    [WindowFact]
    public void A_canvas_turned_away_without_a_change_gets_the_copies_it_now_needs()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = Scene(0f, out var canvas);
            // Hinged at its left edge, which stays where it is and sizes the texture: only the copies change.
            var hinge = new SceneObject(engine, "Hinge");
            // The panel is 512 units at 1/512 m, one metre wide and centred on x = 0, so this is
            // exactly its left edge.
            hinge.Transform.Position = new Vector3(-0.5f, 0f, 1.2f);
            canvas.Transform.SetParent(hinge.Transform);
            using var layer = new WorldCanvasLayer(engine, text);
            using var renderer = Renderer(engine, layer);
            Frame(engine);
            var surface = layer.SurfaceOf(canvas)!;
            // Taken before the turn, to show afterwards that the size stayed and the version rose.
            var (width, drawn) = (surface.Width, surface.Version);

            // Swings the right edge from 1.2 m to about 2.14 m away (1.2 + sin 70°), where the
            // texture is seen much smaller.
            hinge.Transform.EulerAngles = new Vector3(0f, -70f, 0f);
            Frame(engine);
            var shown = Pixels(renderer.ViewTexture);
            Assert.Equal(width, surface.Width);
            // The canvas's content has not changed, yet the version must rise, or a view relying
            // on it would keep the picture made with the old copies.
            Assert.True(surface.Version > drawn, "the view was not told its texture changed");

            var texture = surface.Texture;
            MipmapSampling.Regenerate(ref texture);
            using var whole = Renderer(engine, layer);
            Frame(engine);
            Assert.Equal(Pixels(whole.ViewTexture), shown);
        });
    }

    // Thin stripes and small text on a panel 1.2 m ahead, turned about its upright axis.
    private static Engine Scene(float turn, out Canvas canvas)
    {
        var engine = new Engine(FrameClock.Fixed());
        new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
        {
            c.IsMain = true;
            c.FieldOfView = 90f;
            c.BackgroundColor = new PlatformColor(0f, 0f, 0f);
        });
        canvas = DefaultControls.CreateWorldCanvas(engine, "Panel", new Vector2(512f, 256f), 1f / 512f);
        canvas.Transform.Position = new Vector3(0f, 0f, 1.2f);
        canvas.Transform.EulerAngles = new Vector3(0f, turn, 0f);
        DefaultControls.CreateBackground(canvas.SceneObject, "Back", new PlatformColor(0.1f, 0.1f, 0.3f));
        // Stripes 2 units wide, 8 apart, from -252 to 252. Facing the camera a unit is about 0.21
        // pixels, so a stripe is thinner than a pixel and its look depends on the copies sampled.
        for (int i = 0; i < 64; i++)
        {
            var stripe = DefaultControls.CreateImage(canvas.SceneObject, "Stripe", PlatformColor.White, new Vector2(2f, 120f));
            stripe.RectTransform.AnchoredPosition = new Vector2(-252f + (i * 8f), 60f);
        }

        var label = DefaultControls.CreateLabel(canvas.SceneObject, "Caption", "Halved copies 0123456789", new Vector2(512f, 100f), 30f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, -60f);
        return engine;
    }

    /// <summary>
    /// Adding the renderer as a subsystem is what makes engine.Step draw it. The caller owns it and
    /// disposes it before the layer it draws from.
    /// </summary>
    private static SceneRenderer Renderer(Engine engine, WorldCanvasLayer layer)
    {
        var renderer = new SceneRenderer(engine, [layer]);
        engine.AddSubsystem(renderer);
        renderer.SetViewSize(View, View);
        return renderer;
    }

    private static void Frame(Engine engine)
    {
        Raylib.BeginDrawing();
        engine.Step();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Row order is the texture's own; it makes no difference here because both sides of a
    /// comparison are read the same way.
    /// </summary>
    private static Color[] Pixels(Texture2D texture)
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

        Raylib.UnloadImage(image);
        return colors;
    }
}
