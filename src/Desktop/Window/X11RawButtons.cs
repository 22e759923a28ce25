using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Every press and release of the mouse's left and right buttons, straight from the X server. The window
/// library keeps only each button's state at the moment it polls, so a click that begins and ends
/// between two polls never reaches it; and its own X connection is out of reach. So we open a second
/// connection and ask for the raw button events of every pointer (they carry no window), read without
/// blocking once per frame. A press counts only while the pointer is over our window, not over another
/// window in front of it; a release always, so that a drag which ends outside still ends.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int RawEventDetail = 56;

    private const int LeftButton = 1;
    private const int RightButton = 3;

    private const nint XaCardinal = 6;

    private readonly nint _display;
    private readonly nint _root;
    private readonly int _opcode;
    private nint _own;
    private XEvent _event;
    private nuint _asked;
    private bool _eventDataFailed;
    private bool _ownTreeFailed;

    // Counted by the handler while Tolerating runs, so a request the server refused can be told apart.
    private static int s_errors;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>A connection to the display the window is on, or null with the reason when there is none or it lacks raw button events.</summary>
    public static X11RawButtons? TryOpen(out string whyNot) => TryOpen(null, out whyNot);

    /// <summary>As <see cref="TryOpen(out string)"/>, on the named display rather than DISPLAY's.</summary>
    public static X11RawButtons? TryOpen(string? displayName, out string whyNot)
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || IntPtr.Size != 8)
        {
            whyNot = "not a 64-bit X11 system";
            return null;
        }

        nint display;
        try
        {
            display = XOpenDisplay(displayName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = $"{X11} is missing";
            return null;
        }

        if (display == 0)
        {
            whyNot = "no X display (DISPLAY is unset or does not answer)";
            return null;
        }

        try
        {
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                whyNot = "the X server has no XInput extension";
                XCloseDisplay(display);
                return null;
            }

            // Raw events reach a client during another client's grab only from version 2.1 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                whyNot = $"the X server's XInput is {major}.{minor}, not 2.1 or later";
                XCloseDisplay(display);
                return null;
            }

            var buttons = new X11RawButtons(display, opcode);
            if (buttons.Select() is { } refused)
            {
                whyNot = refused;
                XCloseDisplay(display);
                return null;
            }

            buttons._own = buttons.Tolerating(static b => b.FindWindowOf(Environment.ProcessId), out _);
            if (buttons._own == 0)
            {
                Log.Warning("Mouse: no window carries this process's id (_NET_WM_PID); a press counts anywhere over the window's rectangle, even under another window.");
            }

            whyNot = "";
            return buttons;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            whyNot = $"{Xi} is missing";
            return null;
        }
    }

    /// <summary>
    /// Hands every button event that arrived since the last call to the counters, in order, and returns at
    /// once when there are none. <paramref name="cursorOnWindow"/> is the window library's word that the
    /// pointer is over the window; when it says no, the pointer may have come in since it last looked, so
    /// the server is asked where the pointer is: inside <paramref name="windowOnScreen"/>, the window's
    /// client area in screen pixels, and over no other window.
    /// </summary>
    public void Drain(MouseButtonCounter left, MouseButtonCounter right, bool cursorOnWindow, PixelRect windowOnScreen)
    {
        bool? pointerInside = cursorOnWindow ? true : null;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ref _event);
            // Made after the server answered where the pointer is: the next frame's, with its position.
            if (_asked != 0 && _event.Serial >= _asked)
            {
                XPutBackEvent(_display, ref _event);
                break;
            }

            if (_event.Type != GenericEvent || _event.Int(CookieExtension) != _opcode)
            {
                continue;
            }

            int kind = _event.Int(CookieEvType);
            if (kind != XIRawButtonPress && kind != XIRawButtonRelease)
            {
                continue;
            }

            if (!XGetEventData(_display, ref _event))
            {
                if (!_eventDataFailed)
                {
                    _eventDataFailed = true;
                    Log.Warning("Mouse: XGetEventData failed for a raw button event; that press or release is lost.");
                }

                continue;
            }

            int button = Marshal.ReadInt32(_event.Data, RawEventDetail);
            XFreeEventData(_display, ref _event);
            var counter = button == LeftButton ? left : button == RightButton ? right : null;
            if (counter is null)
            {
                continue; // the wheel's steps and extra buttons
            }

            if (kind == XIRawButtonRelease)
            {
                counter.Release();
            }
            else if (pointerInside ??= PointerIn(windowOnScreen))
            {
                counter.Press();
            }
        }
    }

    /// <summary>
    /// Where the pointer is on the screen now, or null when it is on another screen. Asked before
    /// <see cref="Drain"/>, which then takes only the button events the server made before it answered
    /// (by the request serial each event carries), so the position and the buttons tell the same moment.
    /// </summary>
    public System.Numerics.Vector2? Pointer()
    {
        _asked = XNextRequest(_display);
        return XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _) ? new System.Numerics.Vector2(x, y) : null;
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>Asks for the raw button events; null when the server took the request, else what went wrong.</summary>
    private unsafe string? Select()
    {
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = (nint)mask };
        int status = XISelectEvents(_display, _root, ref selection, 1);
        if (status != 0)
        {
            return $"XISelectEvents failed with status {status}";
        }

        // The server answers a bad selection with an error event, which only a round trip brings back.
        Tolerating(static _ => 0, out int errors);
        return errors == 0 ? null : "the X server refused the selection of raw button events";
    }

    private bool PointerIn(PixelRect windowOnScreen)
    {
        if (!XQueryPointer(_display, _root, out _, out nint topLevel, out int x, out int y, out _, out _, out _)
            || !windowOnScreen.Contains(new System.Numerics.Vector2(x, y)))
        {
            return false;
        }

        // Without our window's id (no window carries our process id) the rectangle has to do.
        if (_own == 0)
        {
            return true;
        }

        nint ownTop = Tolerating(static b => b.TopLevelOf(b._own), out _);
        if (ownTop == 0)
        {
            if (!_ownTreeFailed)
            {
                _ownTreeFailed = true;
                Log.Warning("Mouse: XQueryTree failed on the window's own id; a press counts anywhere over the window's rectangle.");
            }

            return true;
        }

        return topLevel == ownTop;
    }

    /// <summary>
    /// Runs <paramref name="query"/> with X errors counted, not fatal: another client's window may vanish while we
    /// look at it, and Xlib's own handler would end the process. The handler is the process's, so it is put back at once.
    /// </summary>
    private unsafe nint Tolerating(Func<X11RawButtons, nint> query, out int errors)
    {
        var previous = XSetErrorHandler(&CountError);
        s_errors = 0;
        try
        {
            nint result = query(this);
            XSync(_display, false);
            errors = s_errors;
            return result;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint error)
    {
        s_errors++;
        return 0;
    }

    // A window manager puts each window in a frame of its own: the top level is the child of the root.
    // 0 when the window itself cannot be asked about.
    private nint TopLevelOf(nint window)
    {
        bool answered = false;
        while (XQueryTree(_display, window, out _, out nint parent, out nint children, out _) != 0)
        {
            answered = true;
            if (children != 0)
            {
                XFree(children);
            }

            if (parent == _root || parent == 0)
            {
                return window;
            }

            window = parent;
        }

        return answered ? window : 0;
    }

    /// <summary>The window that says it belongs to this process, searched once from the root down; 0 when none does.</summary>
    private nint FindWindowOf(int processId)
    {
        nint pidAtom = XInternAtom(_display, "_NET_WM_PID", onlyIfExists: true);
        return pidAtom == 0 ? 0 : Search(_root);

        nint Search(nint window)
        {
            if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out nuint items, out _, out nint value) == 0 && value != 0)
            {
                bool ours = format == 32 && items == 1 && Marshal.ReadInt64(value) == processId;
                XFree(value);
                if (ours)
                {
                    return window;
                }
            }

            if (XQueryTree(_display, window, out _, out _, out nint children, out uint count) == 0 || children == 0)
            {
                return 0;
            }

            try
            {
                for (int i = 0; i < count; i++)
                {
                    nint found = Search(Marshal.ReadIntPtr(children, i * nint.Size));
                    if (found != 0)
                    {
                        return found;
                    }
                }

                return 0;
            }
            finally
            {
                XFree(children);
            }
        }
    }

    /// <summary>Xlib's event union: 24 longs, of which a generic event's cookie uses the start.</summary>
    [InlineArray(24)]
    private struct XEvent
    {
        private long _word;

        public readonly int Type => (int)this[0];

        /// <summary>The last request the server had handled when it made the event.</summary>
        public readonly nuint Serial => (nuint)this[1];

        /// <summary>The cookie's data, filled in by XGetEventData.</summary>
        public readonly nint Data => (nint)this[6];

        public readonly int Int(int offset) => offset % 8 == 0 ? (int)this[offset / 8] : (int)(this[offset / 8] >> 32);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, ref XEvent xevent);

    [LibraryImport(X11)]
    private static partial int XPutBackEvent(nint display, ref XEvent xevent);

    [LibraryImport(X11)]
    private static partial nuint XNextRequest(nint display);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, ref XEvent cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, ref XEvent cookie);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint value);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static unsafe partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
