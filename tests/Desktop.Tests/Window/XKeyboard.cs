using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Presses keys on the test's X server through its test extension, as a user at the keyboard would.</summary>
internal static partial class XKeyboard
{
    /// <summary>Moves the pointer over (x, y) of the screen, so the window under it takes the keys, then taps each key.</summary>
    public static void Tap(int x, int y, params string[] keys) => Tap(x, y, holdMilliseconds: 400, keys);

    /// <summary>Moves the pointer over (x, y) of the screen and clicks its left button there, held over a few frames.</summary>
    public static void Click(int x, int y) => OnDisplay(display =>
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
        Thread.Sleep(200);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XFlush(display);
        Thread.Sleep(200);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
        Thread.Sleep(300);
    });

    /// <summary>The same, each key held for <paramref name="holdMilliseconds"/>; 0 sends press and release together, inside one frame.</summary>
    public static void Tap(int x, int y, int holdMilliseconds, params string[] keys) => OnDisplay(display =>
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
        foreach (var key in keys)
        {
            byte code = XKeysymToKeycode(display, XStringToKeysym(key));
            XTestFakeKeyEvent(display, code, 1, 0);
            if (holdMilliseconds > 0)
            {
                XFlush(display);
                Thread.Sleep(holdMilliseconds);
            }

            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
            Thread.Sleep(300);
        }
    });

    private static void OnDisplay(Action<nint> act)
    {
        nint display = XOpenDisplay(XServer.Display);
        if (display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {XServer.Display}.");
        }

        try
        {
            act(display);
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
