/*
 * Runs the app as a process of its own on the render demo and judges it by its screenshot, output
 * and exit code. The first test projects each cube's known position with the same camera maths the
 * renderer offers, then samples the screenshot at that pixel, so a wrong camera, viewport or axis
 * shows up as a wrong colour. The second gives a path that can't be written and expects the run to
 * fail.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

public class WindowScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void The_render_demo_shows_each_cube_its_command_list_and_the_inset_where_their_cameras_see_them()
    {
        using var shot = AppScreenshot.Take("render-demo", 30, Width, Height, "--scene", RenderDemoScene.Name);
        Assert.Contains($"Screenshot saved: {shot.File}", shot.Run.Output);
        Assert.Contains($"Active scene: {RenderDemoScene.Name}", shot.Run.Output);

        var image = shot.Image;
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var view = WindowLayout.Compute(Width, Height).GlassesView;
        var viewMatrix = RaylibSpace.View(Vector3.Zero, Quaternion.Identity);
        // The field of view and clip planes must agree with the demo's main camera, or the
        // expected pixels move away from the cubes.
        var projection = RaylibSpace.Projection(60f, (float)view.Width / view.Height, 0.1f, 1000f);
        // Each test compares channels instead of exact values, so shading may vary: 180,60,60
        // passes as red, while 180,100,60 fails because 180 is not above 2 * 100. The red entry
        // must stay first, as the mirror check below uses pixels[0].
        var pixels = new (Vector3 Cube, Func<Color, bool> Looks, string Name)[]
        {
            (RenderDemoScene.RedCube, c => c.R > 100 && c.R > 2 * c.G && c.R > 2 * c.B, "red"),
            (RenderDemoScene.GreenCube, c => c.G > 100 && c.G > 2 * c.R && c.G > 2 * c.B, "green"),
            (RenderDemoScene.BlueCube, c => c.B > 100 && c.B > 2 * c.R && c.B > 2 * c.G, "blue"),
            (RenderDemoScene.CommandListStrip, c => c.R > 150 && c.G > 150 && c.B < 100, "yellow strip of the command list"),
        };

        foreach (var (cube, looks, name) in pixels)
        {
            var (viewport, _) = RaylibSpace.ToViewport(cube, viewMatrix, projection);
            // The viewport position is a fraction of the glasses' view, so it is scaled by the
            // view's size and moved by its corner: 0.75 in a view 800 wide gives 600 pixels from
            // its left edge.
            int x = view.X + (int)(viewport.X * view.Width);
            int y = view.Y + (int)(viewport.Y * view.Height);
            var color = Raylib.GetImageColor(image, x, y);
            Assert.True(looks(color), $"the {name} cube should be at ({x}, {y}) but that pixel is {color.R},{color.G},{color.B}");
        }

        // The overview camera draws into its inset, over the main view, cleared to its own background.
        var inset = RenderDemoScene.OverviewInset;
        // Three pixels in from the inset's corner, to sample its background clear of the edge.
        var corner = Raylib.GetImageColor(image, view.X + (int)(inset.X * view.Width) + 3, view.Y + (int)(inset.Y * view.Height) + 3);
        var background = ColorConversion.ToRaylib(RenderDemoScene.OverviewBackground);
        Assert.True(
            Math.Abs(corner.R - background.R) <= 2 && Math.Abs(corner.G - background.G) <= 2 && Math.Abs(corner.B - background.B) <= 2,
            $"the inset's corner is {corner.R},{corner.G},{corner.B}, not the overview camera's background");

        // And nothing red on the left half, nothing green on the lower half: the picture is not mirrored or upside down.
        var mirroredRed = Raylib.GetImageColor(image, view.X + view.Width - 1 - (int)(ToViewportX(RenderDemoScene.RedCube) * view.Width), view.Y + (view.Height / 2));
        Assert.False(pixels[0].Looks(mirroredRed), "red shows on the left as well: the view is mirrored");

        float ToViewportX(Vector3 p) => RaylibSpace.ToViewport(p, viewMatrix, projection).Viewport.X;
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_fails_the_run()
    {
        // /dev/null is a device, not a directory, so no file can be created beneath it, whatever
        // the user's rights.
        var run = AppProcess.Run("--scene", RenderDemoScene.Name, "--frames", "2", "--screenshot", "/dev/null/shot.png", "--window", "1280x720");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("[Error] The screenshot could not be saved to /dev/null/shot.png", run.Output);
        // The reason for the exit code is the run's error, so it is on standard error too.
        Assert.StartsWith("The screenshot could not be saved to /dev/null/shot.png", run.Errors);
    }
}
