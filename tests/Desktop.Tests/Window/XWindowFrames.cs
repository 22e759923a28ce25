using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// Counts the frames an app's window presents, as the X server sees its picture change. A test that
/// waits for frames after sending input knows the app's frame loop has read that input, however slow
/// the machine, instead of hoping a fixed pause was long enough.
/// </summary>
internal sealed partial class XWindowFrames : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly nint _display;
    private readonly int _damageEvent;
    private readonly byte[] _event = new byte[192];

    private XWindowFrames(nint display, int damageEvent)
    {
        _display = display;
        _damageEvent = damageEvent;
    }

    /// <summary>Waits until the window of <paramref name="title"/> is on <paramref name="displayName"/> and watches it.</summary>
    public static XWindowFrames Watch(string displayName, string title, Func<bool> gaveUp)
    {
        nint display = XTest.XOpenDisplay(displayName);
        if (display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {displayName}.");
        }

        if (XDamageQueryExtension(display, out int damageEvent, out _) == 0)
        {
            XTest.XCloseDisplay(display);
            throw new InvalidOperationException($"The X display {displayName} has no DAMAGE extension to see frames by.");
        }

        var frames = new XWindowFrames(display, damageEvent);
        var clock = Stopwatch.StartNew();
        nint window;
        while ((window = XTest.FindWindow(display, title)) == 0)
        {
            if (gaveUp() || clock.Elapsed > Patience)
            {
                frames.Dispose();
                throw new InvalidOperationException($"No window '{title}' appeared on {displayName}.");
            }

            Thread.Sleep(20);
        }

        _ = XDamageCreate(display, window, ReportRawRectangles);
        _ = XSync(display, 0);
        return frames;
    }

    /// <summary>
    /// Waits for <paramref name="count"/> more frames, or until the app has ended (as on the Escape it was sent);
    /// the first may have begun before the call, so take at least two.
    /// </summary>
    public void WaitFor(int count, Func<bool> gaveUp)
    {
        // Whatever was drawn before now says nothing about input sent now.
        _ = XSync(_display, 0);
        Drain();
        int seen = 0;
        var clock = Stopwatch.StartNew();
        while (seen < count)
        {
            seen += Drain();
            if (seen >= count)
            {
                break;
            }

            if (gaveUp())
            {
                return;
            }

            if (clock.Elapsed > Patience)
            {
                throw new InvalidOperationException($"The app's window drew {seen} of {count} frames in a minute.");
            }

            Thread.Sleep(2);
        }
    }

    public void Dispose() => XTest.XCloseDisplay(_display);

    private int Drain()
    {
        int frames = 0;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            // A frame damages as many rectangles as the window shows unobscured, one event each; the last says no more follow.
            frames += BitConverter.ToInt32(_event, 0) == _damageEvent && BitConverter.ToInt32(_event, MoreOffset) == 0 ? 1 : 0;
        }

        return frames;
    }

    private const int ReportRawRectangles = 0;

    // XDamageNotifyEvent on 64 bits: type, serial, send_event, display, drawable, damage, level, then more.
    private const int MoreOffset = 52;

    [LibraryImport("libXdamage.so.1")]
    private static partial int XDamageQueryExtension(nint display, out int eventBase, out int errorBase);

    [LibraryImport("libXdamage.so.1")]
    private static partial nint XDamageCreate(nint display, nint drawable, int level);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte[] xevent);
}
