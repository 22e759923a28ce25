using System.Diagnostics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// With no window of this process to find (on a server of its own, where the test window is not), the
/// raw buttons still open: the window's rectangle stands in for it, and the log says so once.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class X11RawButtonsTests
{
    private static readonly PixelRect Window = new(0, 0, 200, 200);

    [WindowTheory]
    [InlineData(50, 50, 1)]
    [InlineData(400, 400, 0)]
    public void Without_the_window_s_id_a_press_counts_over_the_rectangle_only(int x, int y, int clicks)
    {
        using var server = XServer.StartPrivate();
        Assert.True(server is not null, "Xvfb is not installed");
        using var capture = LogCapture.Start();
        using var buttons = X11RawButtons.TryOpen(server.Display, out string whyNot);
        Assert.True(buttons is not null, $"no raw button events: {whyNot}");

        var left = new MouseButtonCounter();
        var right = new MouseButtonCounter();
        // The right button, held from inside, marks the end: its release counts wherever the pointer is.
        XTest.On(server.Display, display =>
        {
            XTest.MoveTo(display, 50, 50);
            XTest.Button(display, XMouse.Right, press: true);
        });
        DrainUntil(() => right.Down);
        XTest.On(server.Display, display =>
        {
            XTest.MoveTo(display, x, y);
            XTest.Button(display, XMouse.Left, press: true);
            XTest.Button(display, XMouse.Left, press: false);
            XTest.Button(display, XMouse.Right, press: false);
        });
        int presses = 0;
        DrainUntil(() =>
        {
            presses += left.EndFrame().Presses;
            return !right.Down;
        });

        Assert.Equal(clicks, presses);
        Assert.Single(capture.MessagesAt(LogLevel.Warning), m => m.Contains("no window carries this process's id", StringComparison.Ordinal));

        void DrainUntil(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            do
            {
                buttons.Drain(left, right, cursorOnWindow: false, Window);
            }
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10));
        }
    }
}
