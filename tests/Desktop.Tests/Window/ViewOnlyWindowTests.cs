/*
 * Starts the real app on the demo scene, optionally with --view-only, optionally taps F11, then
 * quits with Escape and inspects the saved screenshot. Two marks tell the layouts apart: the
 * window's colour in the left margin and the phone's outline. The waits between steps matter,
 * since keys must reach a running frame loop and the switch must be reported before Escape ends
 * the run.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The glasses' view over the whole window, from the start (--view-only) or on F11, and back on F11.</summary>
public sealed class ViewOnlyWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string ViewOnlyLine = "View only: the glasses' view fills the window";
    private const string BackLine = "The phone, the strip and the log are back";

    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "started with --view-only", true, false },
        { "F11 in the usual layout", false, true },
        { "F11 after --view-only", true, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void The_view_takes_the_whole_window_and_F11_switches_it(string name, bool viewOnlyOption, bool pressF11)
    {
        // F11 toggles, so the view is alone when exactly one of the two is true: the option with
        // F11 gives the usual layout again.
        bool expectViewOnly = viewOnlyOption != pressF11;
        string shot = Path.Combine(Path.GetTempPath(), $"halvo-view-only-{Environment.ProcessId}.png");
        // The frame count is only a ceiling that keeps the app running until Escape.
        string[] args = ["--scene", RenderDemoScene.Name, "--frames", "100000", "--screenshot", shot, "--window", $"{Width}x{Height}"];
        using var app = AppProcess.Start(viewOnlyOption ? [.. args, "--view-only"] : args);
        app.WaitForOutput("Render demo:");
        app.WaitForFrames();
        if (pressF11)
        {
            XKeyboard.Tap(app, Width / 2, Height / 2, "F11");
            app.WaitForOutput(expectViewOnly ? ViewOnlyLine : BackLine);
        }

        XKeyboard.Tap(app, Width / 2, Height / 2, "Escape");
        var run = app.WaitForExit();
        Assert.True(run.ExitCode == 0, $"{name}: exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // Computed for the usual layout in every case, because it says where to look for marks
            // that must be absent when the view is alone.
            var usual = WindowLayout.Compute(Width, Height);
            // The margin left of the view and the phone's outline belong to the usual layout alone.
            var margin = Raylib.GetImageColor(image, WindowLayout.Margin / 2, usual.GlassesView.Y + (usual.GlassesView.Height / 2));
            bool outlineIsPhone = false;
            // One matching pixel among the eight columns left of the phone, at half its height, is
            // enough.
            for (int x = usual.Phone.X - 8; x < usual.Phone.X; x++)
            {
                outlineIsPhone |= Raylib.GetImageColor(image, x, usual.Phone.Y + (usual.Phone.Height / 2)) is { R: 90, G: 94, B: 104 };
            }

            bool marginIsWindow = margin is { R: 40, G: 42, B: 48 };
            // Both marks must agree with the expected layout, so a half-switched window fails in
            // either direction.
            Assert.True(
                marginIsWindow == !expectViewOnly && outlineIsPhone == !expectViewOnly,
                $"{name}: expected {(expectViewOnly ? "the view alone" : "the usual layout")}; the margin is {margin.R},{margin.G},{margin.B}, the phone's outline {(outlineIsPhone ? "drawn" : "missing")}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
