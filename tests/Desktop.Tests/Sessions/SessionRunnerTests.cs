using System.Numerics;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>
/// SessionRecorderTests is in the same collection, and xUnit runs the tests of one collection one
/// after another, so its swap of Console.Error cannot overlap with a run here.
/// </summary>
[Collection(ProcessWide.Name)]
public class SessionRunnerTests
{
    [Fact]
    public void A_tap_and_a_drag_reach_the_pointer_queue_frame_by_frame_at_points_of_their_element()
    {
        var run = SessionRun.Of(
            """
            5     tap @Title 0.25 0.75
            10    drag @Title 0 0 1 1 over 4 frames
            +2    key W
            """);

        // The box comes from a second, fresh app with the same default screen size. The helper
        // below turns fractions of it into screen points: with Min (100, 200) and Size (400, 80),
        // (0.25, 0.75) gives (200, 260).
        var box = SessionRun.BoxOf("Title");
        var at = (float u, float v) => box.Min + (new Vector2(u, v) * box.Size);
        // A tap takes two frames, down and then up. A drag over 4 frames presses on its own frame,
        // moves a quarter of the way on each of the next four, and releases in the same frame as
        // the last move.
        Assert.Equal(
            [
                (5, new PointerInput(PointerInputKind.Down, at(0.25f, 0.75f))),
                (6, new PointerInput(PointerInputKind.Up, at(0.25f, 0.75f))),
                (10, new PointerInput(PointerInputKind.Down, at(0f, 0f))),
                (11, new PointerInput(PointerInputKind.Move, at(0.25f, 0.25f))),
                (12, new PointerInput(PointerInputKind.Move, at(0.5f, 0.5f))),
                (13, new PointerInput(PointerInputKind.Move, at(0.75f, 0.75f))),
                (14, new PointerInput(PointerInputKind.Move, at(1f, 1f))),
                (14, new PointerInput(PointerInputKind.Up, at(1f, 1f))),
            ],
            run.Pointers);
        // +2 counts from the frame the drag ended in; a key press is down for one frame.
        Assert.Equal([(16, "W", true), (17, "W", false)], run.Keys);
        Assert.Empty(run.Runner.Failures);
    }

    [Fact]
    public void Held_keys_move_the_head_through_the_queue_for_each_frame_they_are_down_along_its_heading()
    {
        // W is down for frames 1 to 30: 30/60 s × 1.5 m/s = 0.75 m. D with LeftShift is down for
        // 20 frames: 20/60 s × 4.5 m/s = 1.5 m towards -z, and 0.75 - 1.5 = -0.75. Both positions
        // are read one frame after the key goes up, so a key that kept moving the head would show.
        var run = SessionRun.Of(
            """
            1     key W down
            +30   key W up
            +1    expect state headPosition "0 0 0.75"
            +0    head yaw 90
            +0    key LeftShift down
            +0    key D down
            +20   key D up
            +1    expect state headPosition "0 0 -0.75"
            """);

        // 30 frames of 1/60 s at 1.5 m/s ahead; turned right, D steps along the new right (-z), three times as fast.
        Assert.True(run.Runner.Failures.Count == 0, run.Failures);
    }

    /// <summary>
    /// The sizes cover one shape at two scales, a narrower portrait and a landscape, so that both
    /// scaling and a changed aspect ratio are exercised.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(540f, 960f)]
    [InlineData(700f, 1800f)]
    [InlineData(1600f, 900f)]
    public void A_tap_at_an_element_hits_it_whatever_the_screen_size(float width, float height)
    {
        // The point lies near a corner of the button, where a wrong mapping from element to screen
        // would miss sooner than at the centre.
        var run = SessionRun.Of(
            """
            @1s   tap @"Manual XR Button" 0.9 0.2
            +0    expect scene "Manual XR Scene" within 0.5s
            """,
            new Vector2(width, height));

        Assert.True(run.Runner.Failures.Count == 0, run.Failures);
        // Guards against passing emptily: no failures would also be the result if the expectation
        // had never been judged.
        Assert.Equal(1, run.Runner.ExpectationsChecked);
    }

    /// <summary>
    /// Each row pairs a session line, without its frame, with a piece of the failure text it must
    /// produce. The pieces are matched with Contains, so a row names only what matters to it, such
    /// as the value really seen or the time waited.
    /// </summary>
    public static TheoryData<string, string> Failing => new()
    {
        { "expect log \"never written\"", "not logged; the last lines were: " },
        { "expect scene \"Main Scene\"", "the active scene is \"Start Scene\"" },
        { "expect text @\"OpenXR Session\" \"OpenXR session: stopped\"", "@\"OpenXR Session\" reads \"OpenXR session: running\"" },
        { "expect text @Nothing \"x\"", "no label named @Nothing (nor one under an element of that name) is switched on" },
        { "expect state buttons 2", "buttons is 0" },
        { "expect state hovered \"Green Cube\"", "the controller's state has no field 'hovered' now" },
        { "expect no log \"[MrModeSwitcher] OnOpenXRAvailable\" within 1s", "logged: [Info] [MrModeSwitcher] OnOpenXRAvailable" },
        { "expect log \"never written\" within 0.5s", "(waited 0.5 s)" },
        { "tap @Nothing", "could not run: no element named @Nothing is on the phone's screen" },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_line_that_does_not_hold_says_what_was_seen_instead(string line, string seen)
    {
        var run = SessionRun.Of("# one line\n1 " + line + "\n");

        var failure = Assert.Single(run.Runner.Failures);
        Assert.Equal("test.session:2", failure.Where);
        Assert.Contains(seen, failure.Seen, StringComparison.Ordinal);
    }

    [Fact]
    public void Expect_log_looks_only_after_the_last_input_so_a_line_from_before_it_does_not_count()
    {
        var run = SessionRun.Of(
            """
            1     service stopped
            +0    expect log "[MrModeSwitcher] ConnectionStateChanged Connected" within 1s
            @2s   disconnect
            +0    expect log "OpenXR session started" within 1.5s
            +0    expect log "OpenXR session stopped"
            """);

        var failure = Assert.Single(run.Runner.Failures);
        Assert.Equal(4, failure.Line.LineNumber);
        // All three were judged, so a failed expectation does not end the session, unlike a wait
        // that times out.
        Assert.Equal(3, run.Runner.ExpectationsChecked);
    }

    [Fact]
    public void A_wait_that_times_out_fails_and_stops_the_session_there()
    {
        var run = SessionRun.Of(
            """
            1     wait until log "never written" timeout 1s
            +0    expect scene "Nowhere"
            """);

        var failure = Assert.Single(run.Runner.Failures);
        Assert.Equal(1, failure.Line.LineNumber);
        Assert.True(run.Runner.IsFinished);
        // The wait starts in frame 1 and lasts 1 s, which is 60 frames: 1 + 60 = 61.
        Assert.Equal(61, run.Engine.Clock.FrameCount);
    }

    [Fact]
    public void A_run_that_ends_early_fails_every_expectation_it_did_not_reach()
    {
        // 60 frames are only 1 s, so the lines at 5 s and 6 s are out of reach, while the first is
        // judged in frame 1 and holds.
        var run = SessionRun.Of(
            """
            1     expect scene "Start Scene"
            @5s   expect scene "Main Scene"
            @6s   expect log "x"
            """,
            frames: 60);

        Assert.Equal([2, 3], run.Runner.Failures.Select(f => f.Line.LineNumber));
        // The reason is the text SessionRun hands to Finish; the runner adds the prefix and the
        // frame.
        Assert.All(run.Runner.Failures, f => Assert.StartsWith("not checked: the test's frames ran out at frame 60", f.Seen, StringComparison.Ordinal));
    }

    [Fact]
    public void Recorded_frame_times_drive_the_clock()
    {
        var run = SessionRun.Of(
            """
            1     time 0
            2     time 0.05
            3     time 0.0625
            3     expect log "[MrModeSwitcher] OnOpenXRAvailable"
            """);

        Assert.Empty(run.Runner.Failures);
        Assert.Equal(0.0625, run.Engine.Clock.TimeAsDouble);
        // The last step is 0.0625 - 0.05 = 0.0125 s rather than the fixed 1/60 s, so the recorded
        // times have replaced the clock's own. It is compared to five decimals because subtracting
        // 0.05 is not exact in binary, whereas 0.0625 is.
        Assert.Equal(0.0125f, run.Engine.Clock.DeltaTime, 5);
    }
}
