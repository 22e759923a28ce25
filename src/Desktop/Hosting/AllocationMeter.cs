namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Counts the bytes the main thread allocates over the second half of a run of known length, leaving out the
/// last frame (it saves the screenshot and says so), so a scripted run can show that settled frames allocate nothing.
/// A run that ends sooner (its session done) is measured from the half to the last frame it began.
/// </summary>
internal sealed class AllocationMeter
{
    private readonly int _from;
    private readonly int _to;
    private long _start;
    private long _end;
    private int _reached = -1;

    public AllocationMeter(int frames)
    {
        _from = frames / 2;
        _to = Math.Max(_from, frames - 1);
    }

    /// <summary>Call before frame <paramref name="frame"/> (counted from 0) begins.</summary>
    public void BeforeFrame(int frame)
    {
        if (frame == _from && _reached < _from)
        {
            _start = GC.GetAllocatedBytesForCurrentThread();
        }

        if (frame >= _from && frame <= _to)
        {
            _end = GC.GetAllocatedBytesForCurrentThread();
            _reached = frame;
        }
    }

    public string Report()
    {
        // The last frame begun is left out, so the half needs two to measure one.
        if (_reached <= _from)
        {
            return string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"Main thread allocations: not measured, the run ended before its second half (frame {_from} on) had a whole frame");
        }

        int frames = _reached - _from;
        long bytes = _end - _start;
        double perFrame = (double)bytes / frames;
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Main thread allocations: {bytes} bytes in frames {_from} to {_reached - 1} ({perFrame:0.#} per frame)");
    }
}
