/*
 * Checks the demo button by the colours of its pixels, once in a screenshot of the app and once
 * with a PhoneScreenPanel driven by hand in a test window. Both tests get their sample points from
 * ButtonSamples, which scales the demo canvas's reference layout to window pixels. Near compares a
 * sampled colour with the accent colour, and CountBright tells whether the caption is there. The
 * second test also reads the log to see that the tap counted as one click.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class PhoneScreenWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static bool LooksLikeAccent(Color c) => Near(c, DefaultControls.Accent, 1f);

    /// <summary>
    /// Platform colours run from 0 to 1 and raylib's from 0 to 255. A channel of 0.5 with a tint of
    /// 0.8 expects 102 and accepts 90 to 114. Alpha is not compared.
    /// </summary>
    private static bool Near(Color c, Platform.Rendering.Color expected, float tint, int tolerance = 12) =>
        Math.Abs(c.R - (expected.R * tint * 255f)) <= tolerance
        && Math.Abs(c.G - (expected.G * tint * 255f)) <= tolerance
        && Math.Abs(c.B - (expected.B * tint * 255f)) <= tolerance;

    [WindowFact]
    public void The_app_window_shows_the_demo_button_on_the_phone_screen()
    {
        using var shot = AppScreenshot.Take("phone", 20, Width, Height, "--scene", RenderDemoScene.Name);
        var image = shot.Image;
        var phone = WindowLayout.Compute(Width, Height).Phone;
        // The smaller ratio fits the whole reference canvas into the phone. The sample points are
        // only right while the canvas is scaled by this same rule.
        float scale = MathF.Min(phone.Width / PhoneDemoCanvas.ReferenceSize.X, phone.Height / PhoneDemoCanvas.ReferenceSize.Y);
        var (inside, caption, outside) = ButtonSamples(new Vector2(phone.X, phone.Y), phone.Width, scale);

        var fill = Raylib.GetImageColor(image, (int)inside.X, (int)inside.Y);
        Assert.True(LooksLikeAccent(fill), $"the button's face at {inside} is {fill.R},{fill.G},{fill.B}");
        Assert.True(CountBright(image, caption) > 20, "the button shows no caption");
        // The face's colour alone would also pass for a button stretched across the phone; this
        // point past its right edge rules that out.
        var beside = Raylib.GetImageColor(image, (int)outside.X, (int)outside.Y);
        Assert.False(LooksLikeAccent(beside), "the button is wider than it should be");
    }

    [WindowFact]
    public void A_finger_on_the_button_darkens_it_and_lifting_it_clicks()
    {
        var rect = new PixelRect(0, 0, TestWindow.Width, TestWindow.Height);
        // Started before the window runs, so the entry written by the tap is among those read at
        // the end.
        using var log = LogCapture.Start();
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            PhoneDemoCanvas.Build(engine);
            var panel = new PhoneScreenPanel(engine);
            float scale = rect.Width / PhoneDemoCanvas.ReferenceSize.X;
            var (inside, caption, _) = ButtonSamples(Vector2.Zero, rect.Width, scale);

            // Plays one frame with the given button state and returns the face's colour. The panel
            // and engine live outside it, so each call carries on from the state the last one
            // left.
            Color Face(bool pressed, bool down, bool released)
            {
                panel.HandleInput(new PanelInput
                {
                    Rect = rect,
                    // Beside the sampled point: the finger's mark lies over the face where it presses.
                    Mouse = inside - new Vector2(20f, 0f),
                    IsHovered = true,
                    HasCapture = true,
                    Left = new MouseButtonFrame(pressed ? 1 : 0, released ? 1 : 0, down),
                });
                engine.Step();
                Raylib.BeginDrawing();
                panel.Draw(rect, text);
                // Raylib gathers draw calls in a batch. Without this flush the read below could
                // miss what the panel has just drawn, and it has to come before EndDrawing swaps
                // the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                // The image is native memory, so it is freed even when the caption check throws.
                try
                {
                    Assert.True(CountBright(image, caption) > 20, "the button shows no caption");
                    return Raylib.GetImageColor(image, (int)inside.X, (int)inside.Y);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }

            // The order matters: the lift only clicks because the frame before it pressed on the
            // button.
            var before = Face(pressed: false, down: false, released: false);
            var held = Face(pressed: true, down: true, released: false);
            var after = Face(pressed: false, down: false, released: true);

            // One channel serves as the tint for all three, which holds while the pressed colour
            // is a grey.
            var pressedTint = engine.FindFirst<Button>()!.PressedColor.R;
            Assert.True(LooksLikeAccent(before), $"released, the button is {before.R},{before.G},{before.B}");
            Assert.True(Near(held, DefaultControls.Accent, pressedTint), $"held, the button is {held.R},{held.G},{held.B}");
            Assert.True(LooksLikeAccent(after), $"lifted, the button is {after.R},{after.G},{after.B}");
            Assert.Contains(log.Entries, e => e.Message == "Demo button tapped (1)");
        });
    }

    /// <summary>A point on the button's face beside its caption, the caption's box, and a point just right of the button (window pixels).</summary>
    private static (Vector2 Inside, Rectangle Caption, Vector2 Outside) ButtonSamples(Vector2 phoneTopLeft, int phoneWidth, float scale)
    {
        // The button is centred across the phone and its middle is measured down from the top, in
        // reference units until scaled.
        var centre = phoneTopLeft + new Vector2(phoneWidth / 2f, PhoneDemoCanvas.ButtonFromTop * scale);
        var half = PhoneDemoCanvas.ButtonSize * (scale / 2f);
        // For a button of 200 by 50 pixels this lies 80 left of the centre, the caption's box
        // reaches only 50 to either side and 15 up and down, and the outside point is 106 to the
        // right. The face sample therefore never falls in the caption's box.
        var inside = centre + new Vector2(-half.X * 0.8f, 0f);
        var caption = new Rectangle(centre.X - (half.X * 0.5f), centre.Y - (half.Y * 0.6f), half.X, half.Y * 1.2f);
        var outside = centre + new Vector2(half.X + 6f, 0f);
        return (inside, caption, outside);
    }

    private static int CountBright(Raylib_cs.Image image, Rectangle box)
    {
        int count = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // All three channels must be high, so a strong but coloured face is not taken for
                // the caption.
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
