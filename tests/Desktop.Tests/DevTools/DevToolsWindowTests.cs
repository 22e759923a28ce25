/*
 * Renders the main scene in a real window and judges the result by reading pixels back. The window
 * test builds everything on the window's thread, then Check presses the scene's own buttons, grabs
 * a picture through Frame and compares it with where Project and ScreenBox say things should fall.
 * The engine must be stepped after a change before a picture shows it, and the view size given to
 * the renderer must match the one used for projecting. The second picture, with both features off,
 * is judged against the ink counted in the first.
 */
using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.UI;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;
using Raylib_cs;
using Image = Raylib_cs.Image;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Tests.DevTools;

/// <summary>"Main Scene" drawn into the glasses' view with the HUD shown and the overlay inset switched on from the phone.</summary>
[Collection(ProcessWide.Name)]
public sealed class DevToolsWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly VirtualGlasses _glasses = new();
    private Engine _engine = null!;

    public DevToolsWindowTests() => HalvoLibraryClass.Register(_glasses);

    public void Dispose()
    {
        HalvoLibraryClass.Unregister();
        _glasses.Dispose();
    }

    // On the window's thread, which the engine then belongs to: Main Scene with the OpenXR session running.
    private void StartMainScene()
    {
        // The order matters: glasses and connection are in place before the scene loads, the
        // scenes are registered before one is loaded, and the loader is initialized before its
        // subsystems start.
        _engine = new Engine(FrameClock.Fixed());
        _glasses.AttachTo(_engine);
        XRPlatform.Of(_engine).GlassConnection = _glasses;
        AppScenes.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(AppScenes.MainScene);
        var manager = XRPlatform.Of(_engine).GeneralSettings!.Manager!;
        manager.InitializeLoaderSync();
        manager.StartSubsystems();
    }

    /// <summary>
    /// Invokes the click handler directly, without a pointer, so a button on an inactive panel
    /// works too. Single throws if the name is missing or shared.
    /// </summary>
    private void Press(string button) =>
        _engine.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == button).OnClick.Invoke();

    [WindowFact]
    public void The_HUD_shows_its_text_in_the_glasses_view_and_the_inset_shows_the_three_quads_where_the_overlay_camera_sees_them()
    {
        TestWindow.Run(() =>
        {
            StartMainScene();
            using var text = TextRenderer.Create();
            using var layer = new WorldCanvasLayer(_engine, text);
            using var web = new WebPanelLayer(_engine, text);
            // The engine's shutdown disposes of the renderer.
            var renderer = new SceneRenderer(_engine, [layer, web]);
            _engine.AddSubsystem(renderer);
            // Shutdown runs even when a check fails, and before the using declarations dispose of
            // the web layer, the canvas layer and the text renderer.
            try
            {
                Check(renderer);
            }
            finally
            {
                _engine.Shutdown();
            }
        });
    }

    private void Check(SceneRenderer renderer)
    {
        renderer.SetViewSize(Width, Height);
        _engine.Run(2);
        Press("Scene Controls Tab");
        Press(MainSceneDevTools.HudButtonName);
        Press(MainSceneDevTools.OverlayButtonName);
        _engine.Step();
        // Made once the HUD is on; the three frames after it let the gesture reach the HUD's text,
        // read below as Swipe and Next.
        _glasses.MakeGesture(TouchPadGesture.SwipeNext);
        _engine.Run(3);

        var head = _engine.FindAll<PlatformCamera>().Single(c => c.IsMain);
        var hud = _engine.FindFirst<DebugHUD>()!;
        // The scene keeps its panels clear of the HUD in the start pose: put the portal page behind it, to see which covers which.
        var eye = head.Transform.Position;
        var portal = _engine.FindFirst<Platform.Web.WebViewPanel>()!.Transform;
        // 1.7 units from the eye along the line to the HUD's canvas, so both lie on one line of
        // sight and overlap in the picture.
        portal.Position = eye + (1.7f * Vector3.Normalize(hud.SceneObject.GetComponentInChildren<Canvas>()!.Transform.Position - eye));
        portal.Rotation = Platform.Engine.Geometry.LookRotation(portal.Position - eye);
        _engine.Step();

        var view = Frame(renderer);
        Assert.Equal(("Swipe", "Next"), (hud._touchTypeText!.Text, hud._touchOperationText!.Text));
        var hudBox = ScreenBox(head, new PixelRect(0, 0, Width, Height), hud.SceneObject.GetComponentInChildren<Canvas>()!.RectTransform);
        // Kept as the measure for the second picture, where the same box must hold less than a
        // tenth of it.
        int shownInk = ValueInk(view, hudBox);
        Assert.True(shownInk > 150, $"the HUD's values show {shownInk} pixels of ink in {hudBox}");

        // A web page farther away, where it overlaps the HUD, shows only dimmed through the HUD's panel.
        var page = _engine.FindAll<Platform.Web.IWebPanel>().Select(p => ScreenBox(head, new PixelRect(0, 0, Width, Height), p)).Single(b => b.Overlaps(hudBox));
        // Brightness runs from 0 to 255. Intersect needs boxes that overlap, which the Single call
        // above ensures.
        Assert.True(MeanBrightness(view, Intersect(page, hudBox)) < 120, "a web page farther away covers the HUD");

        var overlay = _engine.FindAll<PlatformCamera>(includeInactive: true).Single(c => c.SceneObject.Name == MainSceneDevTools.OverlayCameraName);
        var inset = SceneRenderer.TargetRect(overlay, Width, Height);
        // Quads are expected at x = -2, 0 and 2, and gaps one unit to the right of each, at -1, 1
        // and 3.
        foreach (float x in new[] { -2f, 0f, 2f })
        {
            var centre = Project(overlay, inset, new Vector3(x, 0f, 0f));
            Assert.True(IsWhite(view, centre), $"no white quad at x = {x} ({centre} in the inset {inset}): {Raylib.GetImageColor(view, centre.X, centre.Y)}");
            var between = Project(overlay, inset, new Vector3(x + 1f, 0f, 0f));
            Assert.False(IsWhite(view, between), $"white between the quads at x = {x + 1}");
        }

        // Nothing else in the inset: only its background, the white quads and the blend at their edges.
        var stray = StrayPixels(view, inset, overlay.BackgroundColor);
        Assert.True(stray == 0, $"{stray} pixels of the inset show something other than the test pattern");

        // The cubes, which the head camera shows, are in the overlay camera's view too, yet not in its image.
        var cube = Project(overlay, inset, _engine.FindAll<MeshRenderer>().Single(r => r.SceneObject.Name == "Green Cube").Transform.Position);
        // Checked first because a cube outside the inset would say nothing about the overlay
        // camera's image.
        Assert.True(inset.Contains(new Vector2(cube.X, cube.Y)), $"the green cube is outside the inset at {cube}");
        Assert.True(IsBackground(view, cube, overlay.BackgroundColor), $"the inset shows the green cube: {Raylib.GetImageColor(view, cube.X, cube.Y)}");

        var outside = Project(head, new PixelRect(0, 0, Width, Height), head.Transform.Position + new Vector3(0.05f, -0.3f, 1f));
        Assert.False(IsWhite(view, outside), "a quad shows outside the inset");
        Raylib.UnloadImage(view);

        Press(MainSceneDevTools.HudButtonName);
        Press(MainSceneDevTools.OverlayButtonName);
        _engine.Step();
        var hidden = Frame(renderer);
        int hiddenInk = ValueInk(hidden, hudBox);
        bool insetGone = !IsWhite(hidden, Project(overlay, inset, Vector3.Zero));
        Raylib.UnloadImage(hidden);
        // Integer division: 151 pixels shown would allow at most 14 here.
        Assert.True(hiddenInk < shownInk / 10, $"{hiddenInk} pixels of the HUD's ink remain once it is hidden");
        Assert.True(insetGone, "the inset stays once switched off");
    }

    /// <summary>
    /// Steps the engine between BeginDrawing and EndDrawing so that the renderer draws into its
    /// view texture, then copies that to memory, so each picture costs one more engine frame. The
    /// texture's rows run bottom to top, hence the flip to the top-left origin Project uses. The
    /// caller unloads the image.
    /// </summary>
    private Image Frame(SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        _engine.Step();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(renderer.ViewTexture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    // The HUD writes its values in a light green that nothing else in the scene has.
    private static int ValueInk(Image image, PixelRect box)
    {
        int ink = 0;
        for (int y = Math.Max(box.Y, 0); y < Math.Min(box.Bottom, image.Height); y++)
        {
            for (int x = Math.Max(box.X, 0); x < Math.Min(box.Right, image.Width); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Strong green with middling red and blue: (150, 230, 150) counts, white (255,
                // 255, 255) does not, as its red is not under 190.
                if (c.G > 200 && c.R is > 100 and < 190 && c.B is > 100 and < 200)
                {
                    ink++;
                }
            }
        }

        return ink;
    }

    private static bool IsWhite(Image image, (int X, int Y) p)
    {
        var c = Raylib.GetImageColor(image, p.X, p.Y);
        return c.R > 235 && c.G > 235 && c.B > 235;
    }

    private static int StrayPixels(Image image, PixelRect box, Platform.Rendering.Color background)
    {
        int stray = 0;
        int backR = (int)(background.R * 255f), backG = (int)(background.G * 255f), backB = (int)(background.B * 255f);
        for (int y = box.Y; y < box.Bottom; y++)
        {
            for (int x = box.X; x < box.Right; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // A blend of the background towards white raises all three channels together.
                int r = c.R - backR, g = c.G - backG, b = c.B - backB;
                // Rises of (100, 105, 140) pass; (0, 100, 0) is stray because red and green differ
                // by 100. A mix with white raises a channel by a share of 255 minus its
                // background, so channels that start at different levels rise unequally, and the
                // limits leave room for that.
                if (r < -6 || g < -6 || b < -6 || Math.Abs(r - g) > 12 || Math.Abs(g - b) > 40)
                {
                    stray++;
                }
            }
        }

        return stray;
    }

    private static double MeanBrightness(Image image, PixelRect box)
    {
        double sum = 0;
        for (int y = box.Y; y < box.Bottom; y++)
        {
            for (int x = box.X; x < box.Right; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += (c.R + c.G + c.B) / 3.0;
            }
        }

        // An empty box sums nothing and gives 0 instead of dividing by zero.
        return sum / Math.Max(1, box.Width * box.Height);
    }

    /// <summary>
    /// Boxes set apart from each other would give a negative width or height.
    /// </summary>
    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int left = Math.Max(a.X, b.X), top = Math.Max(a.Y, b.Y);
        return new PixelRect(left, top, Math.Min(a.Right, b.Right) - left, Math.Min(a.Bottom, b.Bottom) - top);
    }

    private static bool IsBackground(Image image, (int X, int Y) p, Platform.Rendering.Color background)
    {
        var c = Raylib.GetImageColor(image, p.X, p.Y);
        return Math.Abs(c.R - (background.R * 255f)) < 6 && Math.Abs(c.G - (background.G * 255f)) < 6 && Math.Abs(c.B - (background.B * 255f)) < 6;
    }

    /// <summary>A world point as a pixel of the camera's target rectangle (top-left origin).</summary>
    private static (int X, int Y) Project(PlatformCamera camera, PixelRect target, Vector3 world)
    {
        // Camera space has Z pointing ahead, and the point must lie ahead of the camera, since
        // both coordinates are divided by Z.
        var local = Vector3.Transform(world, camera.WorldToCameraMatrix);
        // The field of view is vertical and in degrees; pi / 360 halves it and turns it into
        // radians, so 60 gives the tangent of 30 degrees, about 0.577.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = (float)target.Width / target.Height;
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        // nx and ny run from -1 to 1 across the target, and Y is flipped: in a 1280 by 720 target
        // at the origin, (0, 0) lands on pixel (640, 360), and ny = 1 on row 0.
        return ((int)(target.X + ((nx + 1f) * 0.5f * target.Width)), (int)(target.Y + ((1f - ny) * 0.5f * target.Height)));
    }

    private static PixelRect ScreenBox(PlatformCamera camera, PixelRect target, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return ScreenBox(camera, target, corners);
    }

    private static PixelRect ScreenBox(PlatformCamera camera, PixelRect target, Platform.Web.IWebPanel panel)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        return ScreenBox(camera, target, corners);
    }

    /// <summary>
    /// The smallest upright box around the projected corners, so a panel seen at an angle gets a
    /// box larger than itself.
    /// </summary>
    private static PixelRect ScreenBox(PlatformCamera camera, PixelRect target, ReadOnlySpan<Vector3> corners)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        foreach (var corner in corners)
        {
            var (x, y) = Project(camera, target, corner);
            (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
        }

        return new PixelRect(left, top, right - left, bottom - top);
    }
}
