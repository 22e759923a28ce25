using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;
using static HalvoCompanion.Desktop.Tests.Window.WindowPixels;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The back buffer through real swaps: the mark that tells a buffer kept from any other, and the kept
/// picture copied only where a kept buffer lacks it, which must show exactly what a whole copy shows.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class KeptBackBufferWindowTests
{
    private const int Width = TestWindow.Width;
    private const int Height = TestWindow.Height;
    private static readonly Color Around = new(90, 60, 30, 255);
    private static readonly PixelRect Region = new(30, 500, 200, 120);
    private static readonly PixelRect Popup = new(100, 560, 180, 90);
    private static readonly PixelRect Hole = new(24, 40, 160, 160);

    public static TheoryData<string, bool> Handovers => new()
    {
        { "the buffer as the last frame left it", true },
        { "a buffer cleared opaque", false },
        { "a buffer cleared to nothing", false },
        // A flipping swap: the buffer drawn two frames ago, whose mark is the one before the last.
        { "the buffer the frame before last left", false },
    };

    [WindowTheory]
    [MemberData(nameof(Handovers))]
    public void Only_the_buffer_the_last_frame_marked_counts_as_kept(string handover, bool kept)
    {
        TestWindow.Run(() =>
        {
            var mark = new BackBufferMark();
            var older = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                Raylib.BeginDrawing();
                Assert.False(mark.Kept(), "nothing was marked yet");
                Raylib.ClearBackground(Around);
                mark.Mark();
                FramebufferBlit.FromWindow(older, 0, 0, Width, Height);
                Raylib.EndDrawing();

                Raylib.BeginDrawing();
                Assert.True(mark.Kept(), "this machine's swap copies, so the last frame's buffer comes back");
                mark.Mark();
                Raylib.EndDrawing();

                Raylib.BeginDrawing();
                switch (handover)
                {
                    case "a buffer cleared opaque":
                        Raylib.ClearBackground(Around);
                        break;
                    case "a buffer cleared to nothing":
                        Raylib.ClearBackground(new Color(0, 0, 0, 0));
                        break;
                    case "the buffer the frame before last left":
                        FramebufferBlit.ToWindow(older);
                        break;
                }

                Assert.Equal(kept, mark.Kept());
                Raylib.EndDrawing();
            }
            finally
            {
                Raylib.UnloadRenderTexture(older);
            }
        });
    }

    [WindowFact]
    public void A_kept_buffer_gets_what_it_lacks_and_then_shows_the_picture_as_a_whole_copy_would()
    {
        TestWindow.Run(() =>
        {
            using var composed = new ComposedWindow();
            composed.Fit(Width, Height);
            void Frame(Action draw)
            {
                Raylib.BeginDrawing();
                composed.BeginFrame();
                draw();
                composed.EndFrame();
                Raylib.EndDrawing();
            }

            uint[] picture = [];

            // A picture whose every row differs, so a band copied off by a pixel, flipped or missed shows.
            Frame(() =>
            {
                composed.Begin();
                for (int y = 0; y < Height; y += 3)
                {
                    Raylib.DrawRectangle(0, y, Width, 3, new Color((byte)(y / 3), (byte)(255 - (y / 3)), (byte)(y % 7 * 30), (byte)255));
                }

                composed.End();
                composed.Present();
                picture = Screen();
            });

            // A region drawn again in the picture, and a popup over the copy in this frame only.
            uint[] withPopup = [];
            uint[] regionDrawn = [];
            Frame(() =>
            {
                composed.Open();
                composed.BeginRegion(Region, Color.Black);
                Raylib.DrawRectangle(Region.X + 10, Region.Y + 10, 50, 20, Color.Red);
                ComposedWindow.EndRegion();
                composed.End();
                composed.Present();
                regionDrawn = Screen();
                Raylib.DrawRectangle(Popup.X, Popup.Y, Popup.Width, Popup.Height, Color.Blue);
                composed.DrawnOver(Popup);
                withPopup = Screen();
            });
            Assert.Equal(Expected(picture, (Region, (x, y) => Region.X + 10 <= x && x < Region.X + 60 && Region.Y + 10 <= y && y < Region.Y + 30 ? Pack(Color.Red) : Pack(Color.Black))), regionDrawn);
            Assert.Equal(Expected(regionDrawn, (Popup, (_, _) => Pack(Color.Blue))), withPopup);

            // A frame that drew its view into the hole first; the next one copies the picture back there, and the popup is gone.
            uint[] holed = [];
            Frame(() =>
            {
                Raylib.DrawRectangle(Hole.X, Hole.Y, Hole.Width, Hole.Height, Color.Green);
                composed.Present(Hole);
                holed = Screen();
            });
            Assert.Equal(Expected(regionDrawn, (Hole, (_, _) => Pack(Color.Green))), holed);
            uint[] still = [];
            Frame(() =>
            {
                composed.Open();
                composed.End();
                composed.Present();
                still = Screen();
            });
            Assert.Equal(regionDrawn, still);

            // What the back buffer still holds is not copied again: a pixel nobody laid over stays as it is.
            uint[] untouched = [];
            Frame(() =>
            {
                Raylib.DrawRectangle(300, 300, 2, 2, Color.White);
                composed.Present();
                untouched = Screen();
            });
            Assert.Equal(Expected(regionDrawn, (new PixelRect(300, 300, 2, 2), (_, _) => Pack(Color.White))), untouched);
        });
    }

    [WindowFact]
    public void A_buffer_that_was_not_kept_gets_the_whole_picture()
    {
        TestWindow.Run(() =>
        {
            using var composed = new ComposedWindow();
            composed.Fit(Width, Height);
            Raylib.BeginDrawing();
            composed.BeginFrame();
            composed.Begin();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangle(40, 60, 100, 300, Color.Purple);
            composed.End();
            composed.Present();
            var picture = Screen();
            composed.EndFrame();
            Raylib.EndDrawing();

            // Another buffer handed over: what the last frame left is gone, mark and all.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Around);
            composed.BeginFrame();
            composed.Open();
            composed.End();
            composed.Present();
            var shown = Screen();
            composed.EndFrame();
            Raylib.EndDrawing();

            Assert.Equal(picture, shown);
        });
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_part_taken_late_reaches_the_picture_only_from_the_buffer_it_was_drawn_in(bool kept)
    {
        TestWindow.Run(() =>
        {
            using var composed = new ComposedWindow();
            composed.Fit(Width, Height);
            Raylib.BeginDrawing();
            composed.BeginFrame();
            composed.Begin();
            Raylib.ClearBackground(Color.Black);
            composed.End();
            composed.Present();
            var before = Screen();
            composed.EndFrame();
            Raylib.EndDrawing();

            Raylib.BeginDrawing();
            Assert.True(composed.BeginFrame());
            Raylib.DrawRectangle(Hole.X, Hole.Y, Hole.Width, Hole.Height, Color.Green);
            composed.TakeFromWindowLater(Hole);
            composed.Present(Hole);
            composed.EndFrame();
            Raylib.EndDrawing();

            Raylib.BeginDrawing();
            if (!kept)
            {
                Raylib.ClearBackground(Around);
            }

            Assert.Equal(kept, composed.BeginFrame());
            // Drawn over, the hole gets the picture's pixels back: the part taken, or still the older ones.
            Raylib.DrawRectangle(Hole.X, Hole.Y, Hole.Width, Hole.Height, Color.Red);
            composed.DrawnOver(Hole);
            composed.Open();
            composed.End();
            composed.Present();
            var shown = Screen();
            composed.EndFrame();
            Raylib.EndDrawing();

            Assert.Equal(kept ? Expected(before, (Hole, (_, _) => Pack(Color.Green))) : before, shown);
        });
    }

    // The screen expected: the one before, with each rectangle painted by its function of (x, y).
    private static uint[] Expected(uint[] under, params (PixelRect Rect, Func<int, int, uint> Paint)[] over)
    {
        var pixels = (uint[])under.Clone();
        foreach (var (rect, paint) in over)
        {
            for (int y = rect.Y; y < rect.Bottom; y++)
            {
                for (int x = rect.X; x < rect.Right; x++)
                {
                    pixels[(y * Width) + x] = paint(x, y);
                }
            }
        }

        return pixels;
    }
}
