/*
 * Renders the see-through preview in the test window and judges it by the pixels read back. Most
 * tests go through Draw, which builds a fresh engine, head camera, preview and renderer for one
 * frame and returns the view's pixels row by row from the top left. They compare those pixels with
 * a second render, with a point projected by the same camera maths, or with the colours of a
 * picture written to the temp folder. The remaining tests load a picture directly or only build a
 * preview, to check scaling and the fallback room. Everything that touches the GPU runs inside
 * TestWindow.Run.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

/// <summary>The preview drawn by the GPU in the test window, from a head camera at eye height in the office.</summary>
[Collection(ProcessWide.Name)]
public class SeeThroughWindowTests
{
    private const int Width = 320;
    private const int Height = 240;

    // The label sits in the bottom-left corner, above the band kept for the head keys' line; the rule is
    // checked on the rest of the view.
    private const int LabelRows = 64;

    /// <summary>
    /// Draw places the head here and the edge test builds its own view matrix from it, so both must
    /// keep using the same point.
    /// </summary>
    private static readonly Vector3 Eyes = new(0f, 1.6f, 0f);

    public static TheoryData<float, float> AppGreysAndAmbients => new()
    {
        { 0f, 1f },     // black adds nothing: the room as it is
        { 1f, 1f },     // white stays white
        { 0.5f, 1f },   // mid-grey lightens the room
        { 0.5f, 0.3f }, // a dim room, the same grey
        { 0f, 2f },     // a bright room, doubled and clipped
    };

    [WindowTheory]
    [MemberData(nameof(AppGreysAndAmbients))]
    public void See_through_adds_the_app_picture_to_the_room_and_clips_at_white(float grey, float ambient)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            // The reference is drawn at ambient 1 over no app light, so its bytes are the room's
            // own colours, which Expected then scales and adds to.
            var room = Draw(text, GlassesViewMode.BackdropOnly, yaw: 0f, appGrey: 0f, ambient: 1f);
            var seen = Draw(text, GlassesViewMode.SeeThrough, yaw: 0f, appGrey: grey, ambient: ambient);

            int app = (int)MathF.Round(grey * 255f);
            int worst = 0;
            (int X, int Y) where = default;
            for (int y = 0; y < Height - LabelRows; y += 3)
            {
                for (int x = 0; x < Width; x += 3)
                {
                    var r = room[(y * Width) + x];
                    var s = seen[(y * Width) + x];
                    // The error of a pixel is that of its worst channel, so a tint in one channel
                    // cannot be averaged away.
                    int error = Math.Max(Math.Abs(s.R - Expected(r.R)), Math.Max(Math.Abs(s.G - Expected(r.G)), Math.Abs(s.B - Expected(r.B))));
                    if (error > worst)
                    {
                        (worst, where) = (error, (x, y));
                    }
                }
            }

            var at = where.Y * Width + where.X;
            // The small tolerance absorbs rounding: the reference bytes are already whole numbers,
            // and ambient 2 doubles whatever rounding they carry.
            Assert.True(worst <= 2, $"at {where} the room is {Show(room[at])} and see-through shows {Show(seen[at])}; expected min(255, room × {ambient} + {app})");

            // Mid-grey is 127.5, rounded to 128. A room channel of 100 at ambient 0.3 then gives
            // 30 + 128 = 158, and one of 200 at ambient 2 with a black app gives 400, clipped to
            // 255.
            int Expected(byte roomChannel) => Math.Min(255, (int)MathF.Round((roomChannel * ambient) + app));
        });
    }

    [WindowFact]
    public void The_room_stays_fixed_in_the_world_while_the_head_turns()
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            // At eye height and with no pitch, the point projects onto the middle row at every
            // yaw, which is why only that row is searched.
            var edge = new Vector3(GeneratedRooms.OfficeWindowLeft, Eyes.Y, GeneratedRooms.OfficeFrontWall - 0.01f);
            var edges = new Dictionary<float, int>();
            foreach (float yaw in new[] { 0f, 12f, -8f })
            {
                var pixels = Draw(text, GlassesViewMode.BackdropOnly, yaw, appGrey: 0f, ambient: 1f);
                var view = RaylibSpace.View(Eyes, Geometry.FromEuler(0f, yaw, 0f));
                // The 60 degrees must match the field of view the camera draws with, which Draw
                // leaves at its default; another angle would shift the expected column.
                var projection = RaylibSpace.Projection(60f, (float)Width / Height, 0.05f, 1000f);
                float expected = RaylibSpace.ToViewport(edge, view, projection).Viewport.X * Width;

                int row = Height / 2;
                // The scan runs from the left, so the first sky pixel is the window's left edge.
                // The fallback is -1 because column 0 is a valid find.
                int found = Enumerable.Range(0, Width).FirstOrDefault(x => IsSky(pixels[(row * Width) + x]), -1);
                Assert.True(found >= 0, $"no sky of the window on the middle row at yaw {yaw}");
                Assert.True(Math.Abs(found - expected) <= 1f, $"at yaw {yaw} the window's left edge is at x = {found}, not {expected:0.0}");
                edges[yaw] = found;
            }

            // Turning right moves the room left across the view, and turning left moves it right.
            Assert.True(edges[12f] < edges[0f] - 40 && edges[-8f] > edges[0f] + 25, $"the window's edge is at {edges[0f]}, {edges[12f]} and {edges[-8f]} for yaw 0, 12 and -8");
        });

        // Blue must be strong and also clearly above red, so bright neutral surfaces are rejected:
        // 200,200,200 passes the first test but fails the second.
        static bool IsSky(Color c) => c.B > 180 && c.B > c.R + 15;
    }

    // A picture whose left half is red and right half blue, so where its sides land can be read.
    private static void WriteRedBlueHalves(string file, int width, int height)
    {
        // The whole picture starts red and only the right half is painted over. raylib picks the
        // file format from the extension, so the caller's file name decides between JPEG and PNG.
        var image = Raylib.GenImageColor(width, height, new Color(200, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref image, width / 2, 0, width / 2, height, new Color(30, 30, 200, 255));
        Assert.True(Raylib.ExportImage(image, file));
        Raylib.UnloadImage(image);
    }

    [WindowFact]
    public void The_users_picture_is_fixed_to_the_view_and_read_as_a_JPEG()
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-backdrop-{Environment.ProcessId}.jpg");
        TestWindow.Run(() =>
        {
            // Twice as wide as the view's shape: the sides are cut off evenly.
            WriteRedBlueHalves(file, 640, 240);
            try
            {
                using var text = TextRenderer.Create();
                // A second yaw tells a picture fixed to the view from a room fixed in the world,
                // which would slide sideways.
                foreach (float yaw in new[] { 0f, 20f })
                {
                    var pixels = Draw(text, GlassesViewMode.BackdropOnly, yaw, appGrey: 0f, ambient: 1f, backdrop: file);
                    // Covering the 320 × 240 view takes the middle 320 columns of the 640, from
                    // 160 to 480, so the seam at 320 lands on column 160. The samples at 140 and
                    // 180 stay clear of JPEG blur at the seam, and row 60 is well above the label.
                    var left = pixels[(60 * Width) + (Width / 2) - 20];
                    var right = pixels[(60 * Width) + (Width / 2) + 20];
                    Assert.True(left.R > 150 && left.B < 80, $"left of the middle is {Show(left)} at yaw {yaw}, not the picture's red");
                    Assert.True(right.B > 150 && right.R < 80, $"right of the middle is {Show(right)} at yaw {yaw}, not the picture's blue");
                }
            }
            finally
            {
                File.Delete(file);
            }
        });
    }

    [WindowFact]
    public void A_large_picture_is_kept_at_the_size_that_covers_the_largest_view_with_its_sides_in_place()
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-large-{Environment.ProcessId}.png");
        TestWindow.Run(() =>
        {
            WriteRedBlueHalves(file, 4096, 2048);
            try
            {
                var texture = BackdropImage.Load(file, out string? problem);

                Assert.Null(problem);
                // Both sides shrink by the same factor, 3200 / 4096 = 1600 / 2048 = 0.78125, so
                // the 2:1 shape is kept.
                Assert.Equal((3200, 1600), (texture!.Value.Width, texture.Value.Height));
                var kept = Raylib.LoadImageFromTexture(texture.Value);
                var left = Raylib.GetImageColor(kept, 100, 800);
                var right = Raylib.GetImageColor(kept, 3100, 800);
                Raylib.UnloadImage(kept);
                // The loaded texture belongs to the caller, so the test frees it, and does so
                // before the colour check can throw.
                Raylib.UnloadTexture(texture.Value);
                Assert.True(left.R > 150 && right.B > 150, $"the kept picture is {Show(left)} on the left and {Show(right)} on the right");
            }
            finally
            {
                File.Delete(file);
            }
        });
    }

    [WindowFact]
    public void A_picture_that_cannot_be_read_is_reported_and_the_office_stands_in()
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-broken-{Environment.ProcessId}.png");
        // The name ends in .png but the content is plain text, so the failure comes from reading
        // the content.
        File.WriteAllText(file, "not a picture");
        try
        {
            // The log is opened before the preview is built, so the error reported for the file is
            // captured.
            using var log = new ThreadLog();
            TestWindow.Run(() =>
            {
                using var preview = new SeeThroughPreview(new SeeThroughSettings { View = GlassesViewMode.SeeThrough, Backdrop = file });
                Assert.Equal("office", preview.BackdropName);
                // The next room after the fallback is the one that follows the office, so the
                // failed file leaves the room key's cycle intact.
                preview.NextBackdrop();
                Assert.Equal("living-room", preview.BackdropName);
            });

            Assert.Contains((LogLevel.Error, $"The backdrop picture {file} could not be read as a PNG or JPEG; the office stands behind the glasses instead."), log.Lines.Select(l => (l.Level, l.Message)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // One frame of an engine with a head camera whose own picture is one grey, drawn into the window's back
    // buffer as the window does and the preview over it, read back before the swap.
    private static Color[] Draw(TextRenderer text, GlassesViewMode mode, float yaw, float appGrey, float ambient, string backdrop = "office")
    {
        var engine = new Engine(FrameClock.Fixed());
        var head = new SceneObject(engine, "Head");
        head.Transform.Position = Eyes;
        head.Transform.Rotation = Geometry.FromEuler(0f, yaw, 0f);
        head.AddComponent<PlatformCamera>(c =>
        {
            c.IsMain = true;
            c.NearClipPlane = 0.05f;
            // The scene holds nothing but the head, so this background is the app's entire
            // picture.
            c.BackgroundColor = new PlatformColor(appGrey, appGrey, appGrey);
        });

        // Disposal runs in reverse order: the engine is shut down in the finally block, then the
        // renderer goes, and last the preview it was given.
        using var preview = new SeeThroughPreview(new SeeThroughSettings { View = mode, Backdrop = backdrop, Ambient = ambient });
        using var renderer = AppHost.AddRenderer(engine, [preview]);
        renderer.SetViewSize(Width, Height);
        try
        {
            Raylib.BeginDrawing();
            // Called before Step, which then draws the view into the back buffer; the preview must
            // come after Step, since it works over that picture. Forcing the draw keeps the frame
            // from being skipped as unchanged.
            renderer.DrawIntoWindow(0, 0, Raylib.GetScreenHeight(), evenIfUnchanged: true);
            engine.Step();
            preview.DrawOver(new PixelRect(0, 0, Width, Height), text);
            // raylib collects draw calls in a batch, so without this flush the screen read could
            // miss the last of them.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            var pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    // Only the view's corner of the window is copied, at y × Width + x, the index
                    // the tests use to look pixels up.
                    pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            Raylib.UnloadImage(image);
            return pixels;
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static string Show(Color c) => $"{c.R},{c.G},{c.B}";
}
