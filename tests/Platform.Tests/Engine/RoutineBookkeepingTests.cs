/*
 * Starts two routines on separate hosts, ends one of them in the way the theory names, then
 * compares the engine's count and both running flags after one more frame. The first step shows
 * both still counted. The second routine has waits to spare, so it must survive its neighbour's
 * end.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

/// <summary>Ended routines leave the engine's count by the end of the frame, however they ended.</summary>
[Collection(ProcessWide.Name)]
public class RoutineBookkeepingTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator<Wait?> Frames(int count, Wait wait)
    {
        for (int i = 0; i < count; i++)
        {
            yield return wait;
        }
    }

    public static TheoryData<string> Endings => ["ran out", "stopped", "disabled", "destroyed"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_ended_routine_leaves_the_count_at_the_frame_end_and_its_neighbours_run_on(string ending)
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        var host = new SceneObject(engine, "Host").AddComponent<Host>();
        var other = new SceneObject(engine, "Other").AddComponent<Host>();
        // With a count of 2, starting reaches the first yield, the first step reaches the second,
        // and the second step runs out of the loop. The other endings get 100 waits, so only the
        // switch below can end them.
        var ends = host.StartRoutine(Frames(ending == "ran out" ? 2 : 100, Wait.EndOfFrame));
        var waits = other.StartRoutine(Frames(100, Wait.EndOfFrame));
        engine.Step();
        Assert.Equal(2, engine.RoutineCount);

        switch (ending)
        {
            case "stopped":
                host.StopRoutine(ends);
                break;
            case "disabled":
                host.Enabled = false;
                break;
            case "destroyed":
                host.SceneObject.Destroy();
                break;
        }

        engine.Step();
        Assert.False(ends.IsRunning);
        Assert.True(waits.IsRunning);
        Assert.Equal(1, engine.RoutineCount);
    }
}
