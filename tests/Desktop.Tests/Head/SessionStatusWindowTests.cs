using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Head;

public class SessionStatusWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // The status line's own colour, which nothing in these scenes shares.
    private static bool LooksLikeStatus(Color c) => Math.Abs(c.R - 230) <= 20 && Math.Abs(c.G - 180) <= 20 && Math.Abs(c.B - 90) <= 20;

    [WindowTheory]
    [InlineData(RenderDemoScene.Name, false)] // a plain camera renders, though no OpenXR session runs
    [InlineData(CoreDemoScenes.First, true)] // no camera: the view stays black and says why
    public void The_glasses_view_says_the_session_is_not_running_only_while_no_camera_draws_into_it(string scene, bool shown)
    {
        using var shot = AppScreenshot.Take("status", 10, Width, Height, "--scene", scene);

        // The line sits a little below the middle of the view.
        var view = WindowLayout.Compute(Width, Height).GlassesView;
        int middle = view.Y + (view.Height / 2);
        int status = 0;
        for (int y = middle; y < middle + 60; y++)
        {
            for (int x = view.X; x < view.X + view.Width; x++)
            {
                status += LooksLikeStatus(Raylib.GetImageColor(shot.Image, x, y)) ? 1 : 0;
            }
        }

        Assert.True(shown ? status > 50 : status == 0, $"{status} pixels of the status line's colour in '{scene}'");
    }
}
