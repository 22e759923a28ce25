namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// What a routine yields to say when it goes on. Waits hold no per-use state, so a routine may keep
/// one and yield it again and again without allocating. Yielding null means "the next frame".
/// </summary>
public abstract class Wait
{
    /// <summary>Go on in the next frame, after the per-frame steps.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Go on at the end of this frame, after the cameras have rendered.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    private protected Wait()
    {
    }

    private sealed class NextFrameWait : Wait;

    private sealed class EndOfFrameWait : Wait;
}

/// <summary>Go on once the given number of seconds of engine time have passed.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>An operation that a routine can wait for; the routine goes on once it is done.</summary>
public abstract class Waitable : Wait
{
    public abstract bool IsDone { get; }
}
