namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>Presses keys on an app's X server through its test extension, as a user at the keyboard would.</summary>
internal static class XKeyboard
{
    /// <summary>Moves the pointer over (x, y) of the screen, so the window under it takes the keys, then taps each key, held over a few frames.</summary>
    public static void Tap(AppProcess app, int x, int y, params string[] keys) => Tap(app, x, y, holdMilliseconds: null, keys);

    /// <summary>
    /// The same, each key held for <paramref name="holdMilliseconds"/> (null: over a few of the app's frames);
    /// 0 sends press and release together, inside one frame.
    /// </summary>
    public static void Tap(AppProcess app, int x, int y, int? holdMilliseconds, params string[] keys) => XTest.On(app.Display, display =>
    {
        XTest.MoveTo(display, x, y);
        app.WaitForFrames();
        foreach (var key in keys)
        {
            XTest.Key(display, key, press: true, flush: holdMilliseconds != 0);
            if (holdMilliseconds is null)
            {
                app.WaitForFrames();
            }
            else if (holdMilliseconds > 0)
            {
                // How long a key is held is what it does (the head moves while W is down), not a wait.
                Thread.Sleep(holdMilliseconds.Value);
            }

            XTest.Key(display, key, press: false);
            app.WaitForFrames();
        }
    });
}
