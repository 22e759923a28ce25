using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Head;

/// <summary>In the real window, the head keys work while the mouse is over the glasses' view, wherever the keys' focus went.</summary>
public sealed class HeadKeysWindowTests
{
    // The size of the test's screen: the window opens at its top-left corner, so window and screen pixels agree.
    private const int Width = 1920;
    private const int Height = 1080;

    /// <summary>The pixels of the head's read-out at the end of a run in which W was held with the mouse at the given point.</summary>
    private static Color[] ReadOutAfterHoldingW(bool overTheView)
    {
        var layout = WindowLayout.Compute(Width, Height);
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-head-keys-{overTheView}-{Environment.ProcessId}.png");
        using var app = AppProcess.Start("--scene", AppScenes.MainScene, "--frames", "100000", "--window", $"{Width}x{Height}", "--screenshot", shot);
        app.WaitForOutput("Loading scene");
        app.WaitForFrames(); // the mouse and keys must reach a running frame loop

        // A click on the log takes the keys' focus away from the glasses' view.
        var log = layout.Log;
        XMouse.Click(app, log.X + (log.Width / 2), log.Y + (log.Height / 2));
        var at = overTheView ? layout.GlassesView : layout.Log;
        XKeyboard.Tap(app, at.X + (at.Width / 2), at.Y + (at.Height / 2), holdMilliseconds: 800, "w");
        XKeyboard.Tap(app, at.X + (at.Width / 2), at.Y + (at.Height / 2), "Escape");
        var run = app.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var image = Raylib.LoadImage(shot);
        try
        {
            var view = layout.GlassesView;
            var pixels = new List<Color>();
            for (int y = view.Y + 8; y < view.Y + 28; y++)
            {
                for (int x = view.X + 8; x < view.X + 400; x++)
                {
                    pixels.Add(Raylib.GetImageColor(image, x, y));
                }
            }

            return [.. pixels];
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void W_moves_the_head_while_the_mouse_is_over_the_view_though_the_keys_focus_is_elsewhere()
    {
        var still = ReadOutAfterHoldingW(overTheView: false);
        var moved = ReadOutAfterHoldingW(overTheView: true);

        Assert.False(still.SequenceEqual(moved), "the read-out shows the same position whether the mouse was over the view or not");
    }
}
