using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Asks the X server for its screen before the window library opens a window: without an answering
/// display the window library only warns and then crashes, so the host must know first.
/// </summary>
internal static partial class XDisplay
{
    private const string Advice = "Run the window under a virtual display with 'xvfb-run -a scripts/run.sh …', or without a window with '--headless --frames N'.";

    /// <summary>The size of the default screen, or null with what is wrong and what to do.</summary>
    public static (int Width, int Height)? Screen(out string? problem)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "There is no X display to open the window on: DISPLAY is not set. " + Advice;
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            // A busy server may turn a connection away for a moment: ask again before giving up.
            for (int attempt = 0; attempt < 4 && display == IntPtr.Zero; attempt++)
            {
                if (attempt > 0)
                {
                    Thread.Sleep(150 * attempt);
                }

                display = XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "The X library (libX11.so.6) is missing: scripts/system-packages.sh installs it. " + Advice;
            return null;
        }

        if (display == IntPtr.Zero)
        {
            problem = $"The X display '{name}' does not answer. " + Advice;
            return null;
        }

        try
        {
            int screen = XDefaultScreen(display);
            problem = null;
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
