/*
 * Compares the log region's pixels in the frame that opens an error's stack with a second drawing
 * of the same state, so text drawn with the wrong glyphs shows up as a difference. The test draws
 * the log closed, clicks its error line, then draws twice with no input in between. Drawn renders
 * each time into a new texture and reads it back as bytes, while the one TextRenderer is kept so
 * that its glyphs carry over from drawing to drawing.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The frame that opens a stack is the first to draw its marker: the glyph atlas that gains it is
/// rebuilt while the stack's lines, drawn just before, still wait in the batch for their texture.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LogStackWindowTests
{
    [WindowTheory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public void A_stack_reads_the_same_in_the_frame_that_opens_it_as_in_a_fresh_drawing(int width, int height)
    {
        var log = WindowLayout.Compute(width, height).Log;
        var view = new LogView();
        for (int i = 0; i < 3; i++)
        {
            view.Write(new LogEntry(LogLevel.Info, $"line {i}"));
        }

        var error = LogViewStackTests.Caught();
        view.Write(new LogEntry(LogLevel.Error, Log.Describe(error), error));
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            // Drawn closed first, so the glyphs of the plain lines are loaded before the click and
            // the opening frame adds only what the stack needs.
            _ = Drawn(view, log, text);

            // A click on the newest line, the error's.
            view.HandleInput(new PanelInput
            {
                Rect = log,
                Mouse = new System.Numerics.Vector2(100f, log.Height - 4 - (TextRenderer.LineHeight(15f) * 0.5f)),
                IsHovered = true,
                Left = MouseButtonFrame.Clicks(1),
            });
            // Had the click missed its row, both drawings below would show the closed log and
            // match without testing anything.
            Assert.NotEmpty(view.ShownStack);
            var opening = Drawn(view, log, text);
            var fresh = Drawn(view, log, text);

            Assert.Equal(fresh.Length, opening.Length);
            int differing = 0;
            for (int i = 0; i < fresh.Length; i++)
            {
                differing += fresh[i] == opening[i] ? 0 : 1;
            }

            Assert.True(differing == 0, $"{differing} of {fresh.Length} pixels of the log differ between the frame that opened the stack and the next");
        });
    }

    /// <summary>The log's region, drawn in a window frame of its own, as bytes of its pixels.</summary>
    private static byte[] Drawn(LogView view, PixelRect rect, TextRenderer text)
    {
        // The texture reaches from the window's origin to the region's far corner, so the view can
        // draw at its window coordinates; what lies outside the region stays black in both
        // drawings.
        var target = Raylib.LoadRenderTexture(rect.Right, rect.Bottom);
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            view.Draw(rect, text);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var pixels = new byte[image.Width * image.Height * 4];
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Four bytes per pixel, row by row: in an image 800 wide, x 3 and y 2
                        // start at (1600 + 3) * 4 = 6412.
                        int at = ((y * image.Width) + x) * 4;
                        (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = (c.R, c.G, c.B, c.A);
                    }
                }

                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
