using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Bench;

/// <summary>
/// Flips the glasses' view between "display" and "see-through" every <see cref="Block"/> frames after
/// start-up, turns the head a little every frame if asked, and keeps each frame's duration under the
/// view it drew. A frame lasts from one call to the next: the app's frame, the drawing and the swap.
/// The first two blocks only warm up (the composite's shader is made on first use, each path compiled);
/// the measured frames follow. Preallocated, so those allocate nothing of its own.
/// </summary>
internal sealed class ViewAlternation(int startup, int measured, bool turning) : IWindowFrameHook
{
    public const int Block = 20;
    public const int WarmUp = 2 * Block;

    private readonly int _from = startup + WarmUp;

    private readonly long[] _display = new long[measured];
    private readonly long[] _seeThrough = new long[measured];
    private SeeThroughPreview? _preview;
    private InputQueue? _queue;
    private GlassesViewMode _drawn;
    private long _last;
    private long _allocatedAtLast;
    private Quaternion _headAtStart;

    public int DisplayFrames { get; private set; }

    public int SeeThroughFrames { get; private set; }

    /// <summary>Main-thread bytes allocated over the measured frames of each view.</summary>
    public long DisplayAllocated { get; private set; }

    public long SeeThroughAllocated { get; private set; }

    /// <summary>Whether the head's rotation at the end differs from the one at the start of the measured frames.</summary>
    public bool HeadTurned { get; private set; }

    public void BeforeFrame(int frame, WindowShell shell)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frame < startup)
        {
            return;
        }

        if (frame == startup)
        {
            _preview = shell.GlassesViewComposite as SeeThroughPreview
                ?? throw new InvalidOperationException("The window has no see-through preview to flip.");
            _queue = InputQueue.For(shell.Engine);
        }

        if (frame > _from)
        {
            if (_drawn == GlassesViewMode.Display)
            {
                _display[DisplayFrames++] = now - _last;
                DisplayAllocated += allocated - _allocatedAtLast;
            }
            else
            {
                _seeThrough[SeeThroughFrames++] = now - _last;
                SeeThroughAllocated += allocated - _allocatedAtLast;
            }
        }
        else if (frame == _from)
        {
            _headAtStart = XRPlatform.Of(shell.Engine).HeadPose.Rotation;
        }

        if (frame == _from + measured)
        {
            HeadTurned = XRPlatform.Of(shell.Engine).HeadPose.Rotation != _headAtStart;
            return;
        }

        _drawn = (frame - startup) / Block % 2 == 0 ? GlassesViewMode.Display : GlassesViewMode.SeeThrough;
        _preview!.Show(_drawn);
        if (turning)
        {
            _queue!.Enqueue(InputEvent.HeadLook(HeadTurning.Turn));
        }

        _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        _last = Stopwatch.GetTimestamp();
    }

    public double DisplayMedianMilliseconds => MedianMilliseconds(_display, DisplayFrames);

    public double SeeThroughMedianMilliseconds => MedianMilliseconds(_seeThrough, SeeThroughFrames);

    private static double MedianMilliseconds(long[] ticks, int count)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = ticks[..count];
        Array.Sort(sorted);
        double median = count % 2 == 1 ? sorted[count / 2] : (sorted[(count / 2) - 1] + sorted[count / 2]) / 2.0;
        return median * 1000.0 / Stopwatch.Frequency;
    }
}
