/*
 * Takes a real-time and a fixed-step clock through a hold and compares the time and frame length
 * they report.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>A held real-time clock lets no wall time pass for the app: frames run while held last one fixed step.</summary>
public sealed class FrameClockHoldTests
{
    [Fact]
    public void Time_held_does_not_pass_and_each_frame_run_while_held_lasts_one_fixed_step()
    {
        var engine = new Platform.Engine.Engine(FrameClock.RealTime());
        engine.Step();
        engine.Clock.Hold(true);
        double before = engine.Clock.TimeAsDouble;

        // These 60 ms must show up in neither of the two held frames.
        Thread.Sleep(60);
        engine.Step();
        engine.Step();

        Assert.True(engine.Clock.IsHeld);
        Assert.Equal((float)FrameClock.DefaultFixedStep, engine.Clock.DeltaTime, 5);
        Assert.Equal(before + (2 * FrameClock.DefaultFixedStep), engine.Clock.TimeAsDouble, 9);

        engine.Clock.Hold(false);
        Thread.Sleep(20);
        engine.Step();
        // The frame after the release covers the 20 ms slept since then; the lower bound leaves
        // some slack for the timer.
        Assert.InRange(engine.Clock.DeltaTime, 0.015f, 1f);
        Assert.True(engine.Clock.TimeAsDouble < before + 1.0, "the time spent held came back at the release");
    }

    [Fact]
    public void A_fixed_step_clock_ignores_the_hold()
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        engine.Clock.Hold(true);
        engine.Run(3);

        Assert.False(engine.Clock.IsHeld);
        // The first frame adds no time, so three frames make two steps.
        Assert.Equal(2 * FrameClock.DefaultFixedStep, engine.Clock.TimeAsDouble, 9);
    }
}
