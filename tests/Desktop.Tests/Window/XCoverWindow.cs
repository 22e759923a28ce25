using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>A plain window of another client, shown in front of everything on the test's X server until disposed.</summary>
internal sealed partial class XCoverWindow : IDisposable
{
    private readonly nint _display;

    public XCoverWindow(int x, int y, int width, int height)
    {
        _display = XTest.XOpenDisplay(XServer.Display);
        if (_display == 0)
        {
            throw new InvalidOperationException($"Cannot open the X display {XServer.Display}.");
        }

        nint window = XCreateSimpleWindow(_display, XTest.XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, 0, 0, 0);
        XMapRaised(_display, window);
        XSync(_display, 0);
        Thread.Sleep(300);
    }

    public void Dispose() => XTest.XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);
}
