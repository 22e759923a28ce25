/*
 * Drives FramePause by hand: key presses go in through HandleKeys, and TakeFrame then tells
 * whether a frame may run. No frame is actually stepped.
 */
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>F6 pauses the app's frames and F7 runs one at a time while paused.</summary>
[Collection(ProcessWide.Name)]
public sealed class FramePauseTests
{
    /// <summary>
    /// Each key goes down and up within one frame's keys, and a key listed twice counts as two
    /// presses.
    /// </summary>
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

        // Two presses in a single frame's keys allow two frames; each TakeFrame uses one up, so
        // the third call is refused.
        pause.HandleKeys(Tapped(FramePause.StepKey, FramePause.StepKey));
        Assert.Equal([true, true, false], [pause.TakeFrame(), pause.TakeFrame(), pause.TakeFrame()]);

        pause.HandleKeys(Tapped(FramePause.PauseKey));
        Assert.False(engine.Clock.IsHeld);
        Assert.True(pause.TakeFrame());
    }

    [Fact]
    public void F7_while_running_is_not_saved_up_for_a_later_pause()
    {
        // The steps are pressed before the pause; had they been kept, TakeFrame would return true
        // twice after it.
        var pause = new FramePause(new Engine(FrameClock.Fixed()));
        pause.HandleKeys(Tapped(FramePause.StepKey, FramePause.StepKey));
        pause.HandleKeys(Tapped(FramePause.PauseKey));

        Assert.False(pause.TakeFrame());
    }
}
