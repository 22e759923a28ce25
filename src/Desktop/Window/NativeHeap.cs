using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The C library's heap, which the window's GPU driver fills.</summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Gives the heap's free pages back to the system, the gaps between blocks still in use included. The large
    /// blocks a scene load frees and makes again otherwise leave gaps the heap keeps (17 MB over 200 loads of Main
    /// Scene). Fixing the size from which blocks get their own mapping kept those out too, but then every large
    /// block the driver makes in a frame (a canvas's new texture while the head turns) was mapped and faulted in
    /// afresh, and turning frames' 99th percentile rose by half.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own heap policy stands.
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
