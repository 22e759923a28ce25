namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Moves and clicks the mouse on an app's X server through its test extension, as a user would.</summary>
internal static class XMouse
{
    public const uint Left = 1;
    public const uint Right = 3;

    /// <summary>A click of <paramref name="button"/> at (x, y) of the screen, held over several frames.</summary>
    public static void Click(AppProcess app, int x, int y, uint button = Left) => Drag(app, x, y, x, y, button);

    /// <summary>Presses at the first point, moves to the second in a few steps, and releases there; each step is seen in frames of its own.</summary>
    public static void Drag(AppProcess app, int x1, int y1, int x2, int y2, uint button = Left, int steps = 5) => XTest.On(app.Display, display =>
    {
        XTest.MoveTo(display, x1, y1);
        app.WaitForFrames();
        XTest.Button(display, button, press: true);
        app.WaitForFrames();
        for (int i = 1; i <= steps; i++)
        {
            XTest.MoveTo(display, x1 + ((x2 - x1) * i / steps), y1 + ((y2 - y1) * i / steps));
            app.WaitForFrames();
        }

        XTest.Button(display, button, press: false);
        app.WaitForFrames();
    });

    /// <summary>
    /// Clicks the left button <paramref name="count"/> times at (x, y) with no pause at all: every press and
    /// release reaches the server at once, between two frames of the app.
    /// </summary>
    public static void FastClicks(AppProcess app, int x, int y, int count) => XTest.On(app.Display, display =>
    {
        XTest.MoveTo(display, x, y);
        app.WaitForFrames();
        for (int i = 0; i < count; i++)
        {
            XTest.Button(display, Left, press: true);
            XTest.Button(display, Left, press: false);
        }

        app.WaitForFrames();
    });
}
