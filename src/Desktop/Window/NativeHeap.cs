using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The C library's heap, tuned for the window's GPU driver.</summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>
    /// Fixes the size from which blocks get their own mapping. Left to itself, the C library raises it after each large
    /// block freed, so the large blocks freed and made again while scenes load end up in the heap, whose free gaps it
    /// then keeps (17 MB over 200 loads of Main Scene).
    /// </summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own heap policy stands.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
