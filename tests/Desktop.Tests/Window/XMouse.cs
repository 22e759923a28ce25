using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Clicks the mouse on the test's X server through its test extension.</summary>
internal static partial class XMouse
{
    /// <summary>
    /// Moves the pointer over (x, y) of the screen, then clicks the left button <paramref name="count"/> times
    /// with no pause at all: every press and release reaches the server at once, between two frames of the app.
    /// </summary>
    public static void FastClicks(int x, int y, int count)
    {
        nint display = XOpenDisplay(XServer.Display);
        if (display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {XServer.Display}.");
        }

        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
            Thread.Sleep(300);
            for (int i = 0; i < count; i++)
            {
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
            }

            XFlush(display);
            Thread.Sleep(300);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
