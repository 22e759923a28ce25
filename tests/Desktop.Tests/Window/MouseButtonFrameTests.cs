/*
 * Plays one frame's presses and releases into a MouseButtonCounter and checks the MouseButtonFrame
 * that EndFrame returns. Describe puts that frame into the same words as the rows of Sequences, so
 * order and counts are compared as one string. A second test checks that the frame's constructor
 * throws on counts that contradict each other.
 */
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>A button's presses and releases between two frames, however many, and the order they are read back in.</summary>
public class MouseButtonFrameTests
{
    /// <summary>Held at the frame's start, what the button did in it (P press, R release), and the frame read back in order.</summary>
    public static TheoryData<bool, string, string> Sequences => new()
    {
        { false, "", "up" },
        { false, "P", "press, down" },
        { false, "PR", "1 click, up" },
        { false, "PRPRPRPRPRPRPRPRPRPR", "10 clicks, up" },
        { false, "PRP", "1 click, press, down" },
        { true, "", "down" },
        { true, "R", "release, up" },
        { true, "RPR", "release, 1 click, up" },
        { true, "RP", "release, press, down" },
        { true, "RPRP", "release, 1 click, press, down" },
        // Repeats of the state are not changes.
        { false, "RR", "up" },
        { true, "PP", "down" },
        { false, "PPRR", "1 click, up" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_counter_keeps_every_press_and_release_in_order(bool heldBefore, string events, string expected)
    {
        var counter = new MouseButtonCounter();
        if (heldBefore)
        {
            // The press gets a frame of its own, so the frame under test starts held without
            // counting it.
            counter.Press();
            counter.EndFrame();
        }

        foreach (char e in events)
        {
            if (e == 'P')
            {
                counter.Press();
            }
            else
            {
                counter.Release();
            }
        }

        var frame = counter.EndFrame();
        Assert.Equal(expected, Describe(frame));
        Assert.Equal(heldBefore, frame.WasDown);
        // With no events in between, a second EndFrame must give the bare state: counts are
        // cleared, the held state carries over.
        Assert.Equal(counter.Down ? "down" : "up", Describe(counter.EndFrame()));
    }

    /// <summary>
    /// Presses and releases alternate, so their counts differ by one at most, and the last event
    /// decides the state: one press without a release must end down.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(-1, -1, false)]
    public void Counts_no_button_can_make_are_refused(int presses, int releases, bool down) =>
        Assert.Throws<ArgumentException>(() => new MouseButtonFrame(presses, releases, down));

    /// <summary>
    /// Reads back in the order things happened: for a held button and "RPRP", the first R ends the
    /// earlier press, "PR" is a whole click and the last P stays held.
    /// </summary>
    private static string Describe(MouseButtonFrame frame)
    {
        var parts = new List<string>();
        if (frame.EndsEarlierPress)
        {
            parts.Add("release");
        }

        if (frame.WholeClicks > 0)
        {
            parts.Add(frame.WholeClicks == 1 ? "1 click" : $"{frame.WholeClicks} clicks");
        }

        if (frame.BeginsHeldPress)
        {
            parts.Add("press");
        }

        parts.Add(frame.Down ? "down" : "up");
        return string.Join(", ", parts);
    }
}
