using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Loads the system's GL driver on a worker while the command line is read and the run starts: the window
/// library loads it as the window opens, and the software rasteriser's, with the compiler it links, takes some
/// 25 ms to map and relocate. Once loaded it is found again at once, by its file. Only a guess at what the window
/// will load: where there is no such file nothing is loaded, and nothing else depends on it.
/// </summary>
internal static class GlDriverPreload
{
    // Mesa's drivers are one file under many names; the software one is there wherever Mesa is.
    private const string Driver = "swrast_dri.so";

    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    public static void Start() => Task.Run(Load);

    private static void Load()
    {
        // The folders the driver's loader looks in, its own variable's first.
        var folders = (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(DriverFolders);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, Driver);
            if (File.Exists(path))
            {
                // Kept loaded: the window library's own load then only counts it once more.
                NativeLibrary.TryLoad(path, out _);
                return;
            }
        }
    }
}
