using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

/// <summary>The preview as a user starts it: the app's window, its options and its key.</summary>
public class SeeThroughAppTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void The_window_shows_the_app_added_to_the_room_the_options_ask_for()
    {
        string[] scene = ["--scene", RenderDemoScene.Name, "--backdrop", "outdoor", "--ambient", "0.8"];
        using var display = AppScreenshot.Take("st-display", 30, Width, Height, [.. scene, "--view", "display"]);
        using var room = AppScreenshot.Take("st-room", 30, Width, Height, [.. scene, "--view", "backdrop-only"]);
        using var seen = AppScreenshot.Take("st-seen", 30, Width, Height, [.. scene, "--view", "see-through"]);

        // Every sampled pixel of the view's upper part, where the cubes, the inset and the world panel are (the
        // label and the panels' read-outs sit lower): the app's light added to the room's.
        var view = WindowLayout.Compute(Width, Height).GlassesView;
        int worst = 0;
        string where = "";
        int lit = 0;
        // Below the head's read-out, whose shade lets the view show through in every mode.
        for (int y = view.Y + 48; y < view.Y + (view.Height * 6 / 10); y += 4)
        {
            for (int x = view.X; x < view.Right; x += 4)
            {
                var a = Raylib.GetImageColor(display.Image, x, y);
                var r = Raylib.GetImageColor(room.Image, x, y);
                var s = Raylib.GetImageColor(seen.Image, x, y);
                if (a.Equals(r))
                {
                    continue; // the same in display and backdrop only: drawn over the view by a panel (read-outs, label)
                }

                int error = Math.Max(Math.Abs(s.R - Math.Min(255, a.R + r.R)), Math.Max(Math.Abs(s.G - Math.Min(255, a.G + r.G)), Math.Abs(s.B - Math.Min(255, a.B + r.B))));
                if (error > worst)
                {
                    (worst, where) = (error, $"({x}, {y}): app {a.R},{a.G},{a.B}, room {r.R},{r.G},{r.B}, see-through {s.R},{s.G},{s.B}");
                }

                lit += a is { R: < 8, G: < 8, B: < 8 } && s.B > 100 ? 1 : 0;
            }
        }

        Assert.True(worst <= 3, $"see-through is not the app added to the room at {where}");
        Assert.True(lit > 1000, $"only {lit} of the app's black pixels show the outdoor sky or ground");
    }

    [WindowFact]
    public void F2_goes_through_the_three_views_and_back_to_see_through()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-st-keys-{Environment.ProcessId}.png");
        using var app = AppProcess.Start("--scene", RenderDemoScene.Name, "--frames", "100000", "--screenshot", shot, "--window", $"{Width}x{Height}");
        app.WaitForOutput("Render demo:");
        app.WaitForFrames(); // keys must reach a running frame loop

        XKeyboard.Tap(app, Width / 2, Height / 2, "F2", "F2", "F2", "F2", "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("[Info] Glasses' view: see-through.\n[Info] Glasses' view: backdrop only.\n[Info] Glasses' view: display.\n[Info] Glasses' view: see-through.", run.Output.ReplaceLineEndings("\n"));
        var image = Raylib.LoadImage(shot);
        try
        {
            // Across the top of the view the render demo draws black, but for its cubes; see-through shows the office there.
            var view = WindowLayout.Compute(Width, Height).GlassesView;
            int y = view.Y + (view.Height / 5);
            double light = Enumerable.Range(view.X, view.Width).Average(x => Raylib.GetImageColor(image, x, y) is var c ? (c.R + c.G + c.B) / 3.0 : 0);
            Assert.True(light > 100, $"the top of the view is {light:0} bright on average, not the room");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    // Paused, the engine draws no view: the window must draw the last one again under the darker room.
    [WindowFact]
    public void F4_while_the_app_is_paused_darkens_the_room_at_once()
    {
        double brightAtPause = TopOfViewLight("F6");
        double darkened = TopOfViewLight("F6", "F4", "F4", "F4", "F4", "F4");

        Assert.True(darkened < brightAtPause * 0.7, $"the top of the view is {darkened:0} bright after F4 × 5 while paused, {brightAtPause:0} without");
    }

    // The average light across the top of the view, where the render demo draws black but for its cubes, after the keys and Escape.
    private static double TopOfViewLight(params string[] keys)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-st-pause-{Environment.ProcessId}-{keys.Length}.png");
        using var app = AppProcess.Start("--scene", RenderDemoScene.Name, "--view", "see-through", "--frames", "100000", "--screenshot", shot, "--window", $"{Width}x{Height}");
        app.WaitForOutput("Render demo:");
        app.WaitForFrames();
        XKeyboard.Tap(app, Width / 2, Height / 2, [.. keys, "Escape"]);
        var run = app.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = Raylib.LoadImage(shot);
        try
        {
            var view = WindowLayout.Compute(Width, Height).GlassesView;
            int y = view.Y + (view.Height / 5);
            return Enumerable.Range(view.X, view.Width).Average(x => Raylib.GetImageColor(image, x, y) is var c ? (c.R + c.G + c.B) / 3.0 : 0);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
