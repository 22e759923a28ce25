namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// What one mouse button did in one frame: how often it went down and up, and whether it is down at
/// the frame's end. Presses and releases alternate, so these give the whole order: first the release
/// of a press held from an earlier frame (if any), then whole clicks, then a press still held (if any).
/// A press and its release within one frame is a click, however short.
/// </summary>
public readonly record struct MouseButtonFrame
{
    public MouseButtonFrame(int presses, int releases, bool down)
    {
        // Alternation allows the counts to differ by one at most, in the direction the end state says.
        int net = presses - releases;
        if (presses < 0 || releases < 0 || net > 1 || net < -1 || (net == 1 && !down) || (net == -1 && down))
        {
            throw new ArgumentException($"A button cannot go down {presses} and up {releases} times in one frame and end {(down ? "down" : "up")}.");
        }

        Presses = presses;
        Releases = releases;
        Down = down;
    }

    /// <summary>Up all frame.</summary>
    public static MouseButtonFrame Up => default;

    /// <summary>Held all frame.</summary>
    public static MouseButtonFrame Held => new(0, 0, true);

    /// <summary>Went down this frame and is still down.</summary>
    public static MouseButtonFrame Press => new(1, 0, true);

    /// <summary>Held from before and went up this frame.</summary>
    public static MouseButtonFrame Release => new(0, 1, false);

    /// <summary><paramref name="count"/> whole clicks within this frame, up before and after.</summary>
    public static MouseButtonFrame Clicks(int count) => new(count, count, false);

    public int Presses { get; }

    public int Releases { get; }

    public bool Down { get; }

    public bool Pressed => Presses > 0;

    public bool Released => Releases > 0;

    /// <summary>The button was down when the frame began.</summary>
    public bool WasDown => Presses - Releases < (Down ? 1 : 0);

    /// <summary>The frame's first event is the release of a press that began in an earlier frame.</summary>
    public bool EndsEarlierPress => WasDown && Releases > 0;

    /// <summary>Presses that went up again within this frame.</summary>
    public int WholeClicks => Presses - (Down && Presses > 0 ? 1 : 0);

    /// <summary>The frame's last event is a press that is still held.</summary>
    public bool BeginsHeldPress => Down && Presses > 0;
}
