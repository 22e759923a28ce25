namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Presses keys on the test's X server through its test extension, as a user at the keyboard would.</summary>
internal static class XKeyboard
{
    /// <summary>Moves the pointer over (x, y) of the screen, so the window under it takes the keys, then taps each key.</summary>
    public static void Tap(int x, int y, params string[] keys) => Tap(x, y, holdMilliseconds: 400, keys);

    /// <summary>The same, each key held for <paramref name="holdMilliseconds"/>; 0 sends press and release together, inside one frame.</summary>
    public static void Tap(int x, int y, int holdMilliseconds, params string[] keys) => XTest.On(display =>
    {
        XTest.MoveTo(display, x, y);
        foreach (var key in keys)
        {
            XTest.Key(display, key, press: true, flush: holdMilliseconds > 0);
            if (holdMilliseconds > 0)
            {
                Thread.Sleep(holdMilliseconds);
            }

            XTest.Key(display, key, press: false);
            Thread.Sleep(300);
        }
    });
}
