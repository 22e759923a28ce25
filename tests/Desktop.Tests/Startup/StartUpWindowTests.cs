/*
 * Takes screenshots of the real app window at two moments of the start-up and checks pixels in the
 * glasses view. At frame 100 OpenXR is stopped and the view must be black; at frame 400 Main Scene
 * runs and three coloured cubes must be where the camera maths puts them.
 */
using System.Numerics;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Startup;

/// <summary>The start-up watched in the real window: black glasses while OpenXR is stopped, the cubes once Main Scene runs.</summary>
public class StartUpWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Checking the active scene first proves that the frame count hit the intended phase, so a
    /// timing change is not mistaken for a drawing error. The caller disposes the result.
    /// </summary>
    private static AppScreenshot Shoot(int frames, string expectedScene)
    {
        var shot = AppScreenshot.Take($"start-up-{frames}", frames, Width, Height);
        Assert.Contains($"Active scene: {expectedScene}", shot.Run.Output);
        return shot;
    }

    [WindowFact]
    public void While_the_glasses_reconnect_the_view_is_black_and_once_Main_Scene_runs_the_cubes_are_ahead()
    {
        var view = WindowLayout.Compute(Width, Height).GlassesView;

        using (var stopped = Shoot(100, AppScenes.StartScene))
        {
            var corner = Raylib.GetImageColor(stopped.Image, view.X + (view.Width / 4), view.Y + (view.Height / 4));
            Assert.True(corner.R < 20 && corner.G < 20 && corner.B < 20, $"the stopped glasses should be black, not {corner.R},{corner.G},{corner.B}");
        }

        using (var running = Shoot(400, AppScenes.MainScene))
        {
            // Rebuilds the camera of a head at eye height looking straight ahead; these values
            // must match the ones the app renders with.
            var viewMatrix = RaylibSpace.View(XRRig.EyeHeight, Quaternion.Identity);
            var projection = RaylibSpace.Projection(60f, (float)view.Width / view.Height, 0.05f, 1000f);
            // The colour tests compare channels instead of exact values, which leaves room for
            // shading.
            var cubes = new (float X, Func<Color, bool> Looks, string Name)[]
            {
                (-0.6f, c => c.R > 100 && c.R > 2 * c.G && c.R > 2 * c.B, "red"),
                // The ray starts on the green cube, and a hovered cube is drawn lighter.
                (0f, c => c.G > 140 && c.G > c.R + 30 && c.G > c.B + 30, "green"),
                (0.6f, c => c.B > 100 && c.B > 2 * c.R && c.B > 2 * c.G, "blue"),
            };
            foreach (var (x, looks, name) in cubes)
            {
                var (viewport, _) = RaylibSpace.ToViewport(XRRig.EyeHeight + new Vector3(x, 0f, 2f), viewMatrix, projection);
                // The viewport position is a fraction of the view, so 0.5 lands in the middle of
                // its width, counted from the view's left edge.
                int px = view.X + (int)(viewport.X * view.Width);
                int py = view.Y + (int)(viewport.Y * view.Height);
                var color = Raylib.GetImageColor(running.Image, px, py);
                Assert.True(looks(color), $"the {name} cube should be at ({px}, {py}) but that pixel is {color.R},{color.G},{color.B}");
            }
        }
    }
}
