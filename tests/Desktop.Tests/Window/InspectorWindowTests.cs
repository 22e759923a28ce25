using System.Numerics;
using HalvoCompanion.App.Controller;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Inspector;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// The inspector in the window, used as a person would: F10 shows it, a Ctrl+click on a cube in the view inspects the
/// cube and outlines it, typing a name finds an object, and the wheel over its setting changes the app at once and
/// goes into the recording, whose replay runs it again.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class InspectorWindowTests
{
    private const int Width = 1600;
    private const int Height = 900;
    private static readonly Raylib_cs.Color Outline = new(SelectionOutline.Line.R, SelectionOutline.Line.G, SelectionOutline.Line.B, (byte)255);

    [WindowFact]
    public void F10_Ctrl_click_typing_and_the_wheel_inspect_and_change_the_app_and_the_recording_replays_it()
    {
        var layout = WindowLayout.Compute(Width, Height);
        var (cube, sensitivity) = WhereThingsAre(layout);
        string folder = Directory.CreateTempSubdirectory("halvo-inspector-").FullName;
        string recording = Path.Combine(folder, "inspected.session");
        try
        {
            using (var app = AppProcess.StartIn(folder, null, "--frames", "100000", "--window", $"{Width}x{Height}", "--record", recording))
            {
                app.WaitForOutput("OpenXR session started", times: 2);
                app.WaitForFrames(30);
                var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");
                var log = layout.Log;

                XKeyboard.Tap(app, left + log.X + 20, top + log.Y + 20, "F10");
                XTest.On(app.Display, display =>
                {
                    XTest.MoveTo(display, left + cube.X, top + cube.Y);
                    app.WaitForFrames();
                    XTest.Key(display, "Control_L", press: true);
                    app.WaitForFrames();
                    XTest.Button(display, XMouse.Left, press: true);
                    app.WaitForFrames();
                    XTest.Button(display, XMouse.Left, press: false);
                    XTest.Key(display, "Control_L", press: false);
                    app.WaitForFrames();
                });
                app.WaitForOutput("Inspector: Green Cube.");
                XKeyboard.Tap(app, left + cube.X, top + cube.Y, "F12");
                app.WaitForOutput("Screenshot saved");

                // The inspector takes the keys once clicked (its empty lower right); then a name finds the object.
                XMouse.Click(app, left + log.Right - 30, top + log.Bottom - 6);
                XKeyboard.Tap(app, left + log.Right - 30, top + log.Bottom - 6, "t", "o", "u", "c", "h", "p", "a", "d");
                XTest.On(app.Display, display =>
                {
                    XTest.MoveTo(display, left + sensitivity.X, top + sensitivity.Y);
                    app.WaitForFrames();
                    for (int i = 0; i < 5; i++)
                    {
                        // Button 4 is the wheel turned away from the user: up.
                        XTest.Button(display, 4, press: true);
                        XTest.Button(display, 4, press: false);
                        app.WaitForFrames();
                    }
                });
                XKeyboard.Tap(app, left + sensitivity.X, top + sensitivity.Y, "Escape");
                var run = app.WaitForExit();
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            }

            var picture = Directory.GetFiles(folder, "halvo-*.png").Single();
            var image = Raylib.LoadImage(picture);
            try
            {
                Assert.True(Count(image, layout.GlassesView, Outline) > 100, "The green cube is not outlined in the glasses' view.");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            string recorded = File.ReadAllText(recording);
            var sets = recorded.Split('\n').Where(l => l.Contains(" set ", StringComparison.Ordinal)).ToList();
            Assert.True(sets.Count == 5, $"five turns of the wheel, five set lines:\n{recorded}");
            Assert.EndsWith(" set Touchpad/TouchpadRayDragHandler.touchpadRaySensitivity=2", sets[^1], StringComparison.Ordinal);
            var replay = AppProcess.Run("--headless", "--replay", recording);
            Assert.True(replay.ExitCode == 0 && !replay.Output.Contains("could not run", StringComparison.Ordinal), $"exit code {replay.ExitCode}\n{replay.Output}\n{replay.Errors}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where, in the window, the green cube shows at the start pose, and where the touchpad's sensitivity lies once the touchpad is inspected.</summary>
    private static ((int X, int Y) Cube, (int X, int Y) Sensitivity) WhereThingsAre(WindowLayout layout)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        try
        {
            AppHost.LoadFirstScene(engine, AppScenes.MainScene);
            engine.Step();
            var camera = Camera.FindMain(engine) ?? engine.FindFirst<Camera>()!;
            camera.SetTargetSize(layout.GlassesView.Width, layout.GlassesView.Height);
            var hits = new List<Vector2>();
            for (float y = 0.02f; y < 1f; y += 0.02f)
            {
                for (float x = 0.02f; x < 1f; x += 0.02f)
                {
                    if (ViewPick.At(engine, camera, new Vector2(x, y))?.Name == "Green Cube")
                    {
                        hits.Add(new Vector2(x, y));
                    }
                }
            }

            Assert.NotEmpty(hits);
            var middle = hits.Aggregate(Vector2.Zero, (a, b) => a + b) / hits.Count;
            var view = layout.GlassesView;

            var model = new InspectorModel(engine);
            model.Select(engine.FindFirst<TouchpadRayDragHandler>()!.SceneObject);
            var lines = new List<DetailLine>();
            new DetailLayout().Lines(model.Details, lines);
            int line = lines.FindIndex(l => l.Member?.Name == nameof(TouchpadRayDragHandler.touchpadRaySensitivity));
            var (_, top) = InspectorPanel.LinePlace(layout.Log, line);
            return (
                ((int)(view.X + (middle.X * view.Width)), (int)(view.Y + (middle.Y * view.Height))),
                ((int)InspectorPanel.ValueLeft(layout.Log) + 10, (int)(top + (InspectorPanel.RowHeight / 2))));
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static int Count(Image image, Desktop.Rendering.PixelRect rect, Raylib_cs.Color colour)
    {
        int count = 0;
        for (int y = rect.Y; y < rect.Bottom; y++)
        {
            for (int x = rect.X; x < rect.Right; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                count += Math.Abs(c.R - colour.R) < 12 && Math.Abs(c.G - colour.G) < 12 && Math.Abs(c.B - colour.B) < 12 ? 1 : 0;
            }
        }

        return count;
    }
}

/// <summary>Outside the serial collection: the app runs in a process of its own and the test builds no engine here.</summary>
public sealed class InspectorAllocationWindowTests
{
    /// <summary>
    /// Shown for a while and hidden again, the inspector leaves nothing running: the frames after it allocate nothing. The
    /// meter measures the second half of the frames; the log file's time of the line that says the inspector was hidden
    /// shows that it went before that half.
    /// </summary>
    [WindowFact]
    public void Frames_after_the_inspector_was_shown_and_hidden_allocate_nothing()
    {
        const int Frames = 3000;
        var layout = WindowLayout.Compute(1280, 720);
        string logFile = Path.Combine(Path.GetTempPath(), $"halvo-inspector-{Environment.ProcessId}.log");
        try
        {
            using var app = AppProcess.Start("--frames", $"{Frames}", "--window", "1280x720", "--frame-cap", "0", "--report-allocations", "--log", logFile);
            app.WaitForOutput("OpenXR session started", times: 2);
            app.WaitForFrames(30);
            var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");
            var log = layout.Log;
            XKeyboard.Tap(app, left + log.X + 20, top + log.Y + 20, "F10");
            app.WaitForFrames(60);
            XKeyboard.Tap(app, left + log.X + 20, top + log.Y + 20, "F10");
            var run = app.WaitForExit();

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            // The app's time at the fixed step of 1/60 s is the frame's number over 60.
            var marker = File.ReadAllLines(logFile).First(l => l.Contains("Inspector: hidden", StringComparison.Ordinal));
            int hidden = (int)(double.Parse(marker.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 60);
            Assert.True(hidden < Frames / 2, $"The inspector was hidden by frame {hidden}, inside the measured half.");
            Assert.Contains($"Main thread allocations: 0 bytes in frames {Frames / 2}", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(logFile);
        }
    }
}
