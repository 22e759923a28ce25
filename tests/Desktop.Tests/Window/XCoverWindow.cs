using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>A plain window of another client, shown in front of everything on an app's X server until disposed.</summary>
internal sealed partial class XCoverWindow : IDisposable
{
    private readonly nint _display;

    public XCoverWindow(string display, int x, int y, int width, int height)
    {
        _display = XTest.XOpenDisplay(display);
        if (_display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {display}.");
        }

        nint window = XCreateSimpleWindow(_display, XTest.XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, 0, 0, 0);
        XMapRaised(_display, window);
        // Once the server has it, it is in front: the pointer's next events go to it.
        XSync(_display, 0);
    }

    public void Dispose() => XTest.XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);
}
