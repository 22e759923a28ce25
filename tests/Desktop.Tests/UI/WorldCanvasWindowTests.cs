/*
 * Draws one caption twice, once on a world-space canvas through the scene renderer and once
 * straight into a render texture of the same size, then compares which pixels are lit. Lit turns
 * each texture into a set of coordinates, Aligned removes the offset between the two sets and
 * Differing counts the mismatches, so the shape and size of the text matter but its position does
 * not. The drawing and reading all happen inside TestWindow.Run, because the Raylib calls need an
 * open window.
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

[Collection(ProcessWide.Name)]
public class WorldCanvasWindowTests
{
    private const int View = 512;

    // A panel 1024 canvas units (one metre) wide, one metre ahead of a camera whose view is two metres high
    // there: it covers 256 of the view's 512 pixels, four canvas units to a pixel.
    private const float UnitsWide = 1024f;
    private const float FontUnits = 128f;
    /// <summary>
    /// 128 units × 256 pixels / 1024 units = 32 pixels, the size at which the flat copy has to be
    /// drawn to match the label.
    /// </summary>
    private const float FontPixels = FontUnits * 256f / UnitsWide;

    [WindowTheory]
    [InlineData("World panel")]
    [InlineData("空間のパネル")]
    public void World_canvas_text_is_drawn_as_sharp_as_the_same_text_drawn_flat_at_its_on_screen_size(string caption)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c =>
            {
                c.IsMain = true;
                c.FieldOfView = 90f;
                c.BackgroundColor = new PlatformColor(0f, 0f, 0f);
            });
            // The last argument is metres per unit: 1/1024 makes the panel one metre wide.
            // FontPixels holds only for this scale together with the distance of one metre set
            // next.
            var canvas = DefaultControls.CreateWorldCanvas(engine, "Panel", new Vector2(UnitsWide, 256f), 1f / UnitsWide);
            canvas.Transform.Position = new Vector3(0f, 0f, 1f);
            DefaultControls.CreateBackground(canvas.SceneObject, "Back", new PlatformColor(0f, 0f, 0f));
            var label = DefaultControls.CreateLabel(canvas.SceneObject, "Caption", caption, new Vector2(UnitsWide, 256f), FontUnits);
            label.Color = new PlatformColor(1f, 1f, 1f);

            using var layer = new WorldCanvasLayer(engine, text);
            using var renderer = new SceneRenderer(engine, [layer]);
            engine.AddSubsystem(renderer);
            renderer.SetViewSize(View, View);
            Raylib.BeginDrawing();
            engine.Step();
            Raylib.EndDrawing();
            var drawn = Lit(renderer.ViewTexture, flipped: true);

            var flat = Raylib.LoadRenderTexture(View, View);
            Raylib.BeginTextureMode(flat);
            Raylib.ClearBackground(Color.Black);
            text.Draw(caption, new Vector2(100f, 100f), FontPixels, Color.White);
            Raylib.EndTextureMode();
            var expected = Lit(flat.Texture, flipped: true);
            Raylib.UnloadRenderTexture(flat);

            int ink = expected.Count;
            // Without this floor a caption that drew nothing in either place would compare equal
            // and pass.
            Assert.True(ink > 100, $"the flat text has only {ink} lit pixels");
            int differing = Differing(Aligned(drawn), Aligned(expected));
            // The tolerance is a twentieth of the flat text's pixels: 400 lit pixels allow 20 to
            // differ. A pixel that is merely displaced counts twice, once in each set.
            Assert.True(differing <= ink / 20, $"{differing} of {ink} lit pixels differ from the flat text ({drawn.Count} lit in the view)");
        });
    }

    private static HashSet<(int X, int Y)> Lit(Texture2D texture, bool flipped)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (flipped)
        {
            // Render textures read back with the bottom row first, so the rows are turned to run
            // from the top.
            Raylib.ImageFlipVertical(ref image);
        }

        var lit = new HashSet<(int, int)>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // The text is white on black, so red alone tells brightness; a smoothed edge pixel
                // counts once it is more than about half lit.
                if (Raylib.GetImageColor(image, x, y).R > 128)
                {
                    lit.Add((x, y));
                }
            }
        }

        Raylib.UnloadImage(image);
        return lit;
    }

    /// <summary>The lit pixels moved so their bounding box starts at the origin.</summary>
    private static HashSet<(int, int)> Aligned(HashSet<(int X, int Y)> lit)
    {
        // Min throws on an empty set. Returned empty, it makes all the expected pixels count as
        // differing, and the test fails with its own message.
        if (lit.Count == 0)
        {
            return lit;
        }

        int left = lit.Min(p => p.X);
        int top = lit.Min(p => p.Y);
        return [.. lit.Select(p => (p.X - left, p.Y - top))];
    }

    private static int Differing(HashSet<(int, int)> a, HashSet<(int, int)> b) => a.Count(p => !b.Contains(p)) + b.Count(p => !a.Contains(p));
}
