namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Counts the bytes the main thread allocates over the second half of a run of known length, leaving out the
/// last frame (it saves the screenshot and says so), so a scripted run can show that settled frames allocate nothing.
/// </summary>
internal sealed class AllocationMeter
{
    private readonly int _from;
    private readonly int _to;
    private long _start;
    private long _end;

    public AllocationMeter(int frames)
    {
        _from = frames / 2;
        _to = Math.Max(_from, frames - 1);
    }

    /// <summary>Call before frame <paramref name="frame"/> (counted from 0) begins.</summary>
    public void BeforeFrame(int frame)
    {
        if (frame == _from)
        {
            _start = GC.GetAllocatedBytesForCurrentThread();
        }

        if (frame == _to)
        {
            _end = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public string Report()
    {
        int frames = _to - _from;
        long bytes = _end - _start;
        double perFrame = frames == 0 ? 0 : (double)bytes / frames;
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Main thread allocations: {bytes} bytes in frames {_from} to {_to - 1} ({perFrame:0.#} per frame)");
    }
}
