namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Moves and clicks the mouse on the test's X server through its test extension, as a user would.</summary>
internal static class XMouse
{
    public const uint Left = 1;
    public const uint Right = 3;

    /// <summary>A click of <paramref name="button"/> at (x, y) of the screen, held over several frames.</summary>
    public static void Click(int x, int y, uint button = Left) => Drag(x, y, x, y, button);

    /// <summary>Presses at the first point, moves to the second in a few steps, and releases there.</summary>
    public static void Drag(int x1, int y1, int x2, int y2, uint button = Left, int steps = 5) => XTest.On(display =>
    {
        XTest.MoveTo(display, x1, y1);
        Thread.Sleep(300);
        XTest.Button(display, button, press: true);
        Thread.Sleep(300);
        for (int i = 1; i <= steps; i++)
        {
            XTest.MoveTo(display, x1 + ((x2 - x1) * i / steps), y1 + ((y2 - y1) * i / steps));
            Thread.Sleep(100);
        }

        Thread.Sleep(200);
        XTest.Button(display, button, press: false);
        Thread.Sleep(300);
    });

    /// <summary>
    /// Clicks the left button <paramref name="count"/> times at (x, y) with no pause at all: every press and
    /// release reaches the server at once, between two frames of the app.
    /// </summary>
    public static void FastClicks(int x, int y, int count) => XTest.On(display =>
    {
        XTest.MoveTo(display, x, y);
        Thread.Sleep(300);
        for (int i = 0; i < count; i++)
        {
            XTest.Button(display, Left, press: true);
            XTest.Button(display, Left, press: false);
        }

        Thread.Sleep(300);
    });
}
