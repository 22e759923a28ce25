using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The X server's test extension, through which the keyboard and mouse helpers act as a user would.</summary>
internal static partial class XTest
{
    /// <summary>Opens <paramref name="displayName"/> for <paramref name="act"/> and closes it again.</summary>
    public static void On(string displayName, Action<nint> act)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {displayName}.");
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

    public static void MoveTo(nint display, int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        Sync(display);
    }

    /// <summary>Without <paramref name="flush"/> the event waits for the next one, so both reach the window together.</summary>
    public static void Key(nint display, string key, bool press, bool flush = true)
    {
        byte code = XKeysymToKeycode(display, XStringToKeysym(key));
        XTestFakeKeyEvent(display, code, press ? 1 : 0, 0);
        if (flush)
        {
            Sync(display);
        }
    }

    public static void Button(nint display, uint button, bool press)
    {
        XTestFakeButtonEvent(display, button, press ? 1 : 0, 0);
        Sync(display);
    }

    /// <summary>Where the top-level window of that title has its top-left corner on the screen, or null while there is none.</summary>
    public static (int X, int Y)? WindowCorner(string displayName, string title)
    {
        (int X, int Y)? found = null;
        On(displayName, display =>
        {
            nint window = FindWindow(display, title);
            if (window != 0 && XGetGeometry(display, window, out _, out int x, out int y, out _, out _, out _, out _) != 0)
            {
                found = (x, y);
            }
        });
        return found;
    }

    /// <summary>The top-level window of that title, or 0 while there is none.</summary>
    public static nint FindWindow(nint display, string title)
    {
        nint root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                nint window = Marshal.ReadIntPtr(children, i * nint.Size);
                if (XFetchName(display, window, out nint name) != 0 && name != 0)
                {
                    bool match = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (match)
                    {
                        return window;
                    }
                }
            }

            return 0;
        }
        finally
        {
            if (children != 0)
            {
                XFree(children);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    internal static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);

    // A round trip, not a flush: a test that then waits for the app's frames must know the server has the event.
    private static void Sync(nint display) => _ = XSync(display, 0);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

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
