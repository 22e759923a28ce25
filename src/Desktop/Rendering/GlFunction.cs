namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// A GL entry point for code that outlives a window, read where the window library keeps it at each use:
/// the library loads GL again for every window it opens, so a pointer kept from an earlier window can
/// point into a GL library that was unloaded and mapped again elsewhere.
/// </summary>
internal readonly unsafe struct GlFunction(string name)
{
    private readonly nint _slot = GpuFrameTimer.GlEntryPointSlot(name);

    /// <summary>The entry point for the window open now (0 when the driver has none).</summary>
    public nint Address => _slot != 0 && *(nint*)_slot != 0 ? *(nint*)_slot : GpuFrameTimer.GlEntryPoint(name);
}
