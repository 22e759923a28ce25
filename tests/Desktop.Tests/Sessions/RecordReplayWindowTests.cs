using System.Numerics;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>A session recorded in the real window, driven by the X server's mouse and keys, then replayed headless.</summary>
// Where the phone's buttons lie comes from an engine of the test's own, with the desktop's one pair of glasses.
[Collection(ProcessWide.Name)]
public sealed class RecordReplayWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _file = Path.Combine(Path.GetTempPath(), $"halvo-recorded-{Environment.ProcessId}.session");

    public void Dispose() => File.Delete(_file);

    /// <summary>Lines that only the window writes, or that carry where a file went.</summary>
    private static bool IsAppLine(string line) =>
        line.StartsWith('[')
        && !line.Contains("Recording the session to", StringComparison.Ordinal)
        && !line.Contains("Screenshot saved", StringComparison.Ordinal)
        && !line.Contains("The window showed its first frame", StringComparison.Ordinal)
        // A page's load ends when the network answers, not at a frame of the app's own.
        && !line.StartsWith("[Warning] Web view:", StringComparison.Ordinal);

    /// <summary>Where the centre of a phone element lies in the window.</summary>
    /// <remarks>Each element of <paramref name="opening"/> is clicked first, as a tab that shows the element.</remarks>
    private static (int X, int Y) InWindow(string scene, string element, params string[] opening)
    {
        var phone = WindowLayout.Compute(Width, Height).Phone;
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        UiSystem.For(engine).ScreenSize = new Vector2(phone.Width, phone.Height);
        AppHost.LoadFirstScene(engine, scene);
        engine.Step();
        foreach (string tab in opening)
        {
            var button = engine.FindAll<Button>().First(b => b.SceneObject.Name == tab);
            button.OnClick.Invoke();
            engine.Step();
        }

        var point = new PhoneElements(engine).ToScreen(PointerTarget.OnElement(element, 0.5f, 0.5f), out _)!.Value;
        engine.Shutdown();
        return (phone.X + (int)point.X, phone.Y + phone.Height - (int)point.Y);
    }

    private static void WaitFor(AppProcess app, string text, int times)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (app.Output.Split(text).Length - 1 < times)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"the app did not write '{text}' {times} times:\n{app.Output}");
            Thread.Sleep(50);
        }
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_replays_headless_and_in_a_larger_window_to_the_same_log()
    {
        var tab = InWindow("Main Scene", "Scene Controls Tab");
        var button = InWindow("Main Scene", "Start Scene Button", "Scene Controls Tab");
        var layout = WindowLayout.Compute(Width, Height);
        using (var app = AppProcess.Start("--record", _file, "--window", $"{Width}x{Height}"))
        {
            app.WaitForOutput("Recording the session to");

            // The start-up plays by itself into Main Scene: the glasses connect a second time, in MR mode.
            WaitFor(app, "OpenXR session started", times: 2);
            app.WaitForFrames();
            // The window library centres the window on the screen.
            var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");

            // Turn the head, switch the glasses off and on with the strip's first control, then go back to Start Scene by the phone.
            var view = layout.GlassesView;
            int x = left + view.X + (view.Width / 2);
            int y = top + view.Y + (view.Height / 2);
            XMouse.Drag(app, x, y, x + 120, y + 40, XMouse.Right);
            XMouse.Click(app, left + layout.Strip.X + 14, top + layout.Strip.Y + 14);
            XMouse.Click(app, left + layout.Strip.X + 14, top + layout.Strip.Y + 14);
            XMouse.Click(app, left + tab.X, top + tab.Y);
            XMouse.Click(app, left + button.X, top + button.Y);
            WaitFor(app, "[MrModeSwitcher] MR Mode ON", times: 1);
            app.WaitForFrames();
            XKeyboard.Tap(app, left + view.X + 40, top + view.Y + 40, "Escape");
            var window = app.WaitForExit();
            Assert.True(window.ExitCode == 0, $"exit code {window.ExitCode}\n{window.Output}\n{window.Errors}");

            var recorded = SessionParser.ReadFile(_file);
            Assert.Contains(recorded.Lines, l => l is PointerLine { Target.Element: "Start Scene Button" });
            Assert.Contains(recorded.Lines, l => l is GlassesLine { What: GlassesCommand.Disconnect });
            Assert.Contains(recorded.Lines, l => l is HeadMotionLine { Motion: HeadMotion.Look });

            var run = AppProcess.Run("--headless", "--replay", _file);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var replay = run.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(window.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(IsAppLine), replay.Where(IsAppLine));
            Assert.Contains("[Info] Escape pressed: quitting.", replay);

            // In a window of another size the phone is larger: the finger's points, kept relative to the
            // button, still press it, and the log is the same again.
            var larger = AppProcess.Run("--replay", _file, "--window", "1600x900", "--frame-cap", "0");
            Assert.True(larger.ExitCode == 0, $"exit code {larger.ExitCode}\n{larger.Output}\n{larger.Errors}");
            Assert.Equal(replay.Where(IsAppLine), larger.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(IsAppLine));
        }
    }

}
