using System.Globalization;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>F6 pauses the app's frames and F7 runs one at a time while paused.</summary>
[Collection(ProcessWide.Name)]
public sealed class FramePauseTests
{
    private static HostKeys Tapped(params KeyboardKey[] keys)
    {
        var frame = new HostKeys();
        foreach (var key in keys)
        {
            frame.Press(key);
            frame.Release(key);
        }

        return frame;
    }

    [Fact]
    public void Paused_no_frame_runs_but_one_for_each_F7_and_the_app_clock_is_held_until_F6_again()
    {
        var engine = new Engine(FrameClock.RealTime());
        var pause = new FramePause(engine);
        Assert.True(pause.TakeFrame());

        pause.HandleKeys(Tapped(FramePause.PauseKey));
        Assert.True(engine.Clock.IsHeld);
        Assert.False(pause.TakeFrame());

        pause.HandleKeys(Tapped(FramePause.StepKey, FramePause.StepKey));
        Assert.Equal([true, true, false], [pause.TakeFrame(), pause.TakeFrame(), pause.TakeFrame()]);

        pause.HandleKeys(Tapped(FramePause.PauseKey));
        Assert.False(engine.Clock.IsHeld);
        Assert.True(pause.TakeFrame());
    }

    [Fact]
    public void F7_while_running_is_not_saved_up_for_a_later_pause()
    {
        var pause = new FramePause(new Engine(FrameClock.Fixed()));
        pause.HandleKeys(Tapped(FramePause.StepKey, FramePause.StepKey));
        pause.HandleKeys(Tapped(FramePause.PauseKey));

        Assert.False(pause.TakeFrame());
    }

    [WindowFact]
    public void In_the_window_F6_holds_the_app_at_its_frame_and_each_F7_runs_one_more()
    {
        string log = Path.Combine(Path.GetTempPath(), $"halvo-pause-{Environment.ProcessId}.log");
        try
        {
            using var app = AppProcess.Start("--frames", "100000", "--window", "1280x720", "--log", log);
            app.WaitForOutput("Loading scene \"Main Scene\"");

            // Every tap is held 100 ms: unpaused, the five taps would span some thirty frames.
            XKeyboard.Tap(app, 640, 200, 100, "F6", "F7", "F7", "Escape");
            var run = app.WaitForExit();

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var lines = File.ReadAllLines(log);
            double paused = TimeOf(lines, "F6: the app's frames are paused");
            double quit = TimeOf(lines, "Escape pressed: quitting.");
            Assert.Equal(2.0 / 60.0, quit - paused, 2);
        }
        finally
        {
            File.Delete(log);
        }
    }

    private static double TimeOf(string[] lines, string text)
    {
        string line = lines.Single(l => l.Contains(text, StringComparison.Ordinal));
        return double.Parse(line.AsSpan().TrimStart()[..line.TrimStart().IndexOf(' ')], CultureInfo.InvariantCulture);
    }
}
