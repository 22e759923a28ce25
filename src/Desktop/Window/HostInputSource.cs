using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The one place that reads the window's input. Once per frame, before the panels: the mouse (its
/// buttons from the X server's raw events where there are any, so a click that begins and ends between
/// two frames is a click, not nothing), the keys pressed and released since the last frame (from the
/// library's key queue, for the same reason), and the window's focus and minimise, which reach the app
/// as focus and pause events of the input queue.
/// </summary>
internal sealed class HostInputSource(InputQueue queue) : IDisposable
{
    private readonly MouseButtonCounter _left = new();
    private readonly MouseButtonCounter _right = new();
    private bool _focused = true;
    private Vector2? _lastPointer;
    private bool _rawOpened;
    private X11RawButtons? _raw;

    public MouseState Mouse { get; private set; }

    public HostKeys Keys { get; } = new();

    public bool Minimised { get; private set; }

    /// <summary>The window was minimised or restored since the last frame: the app must run one frame to learn of it.</summary>
    public bool MinimisedChanged { get; private set; }

    public void Poll()
    {
        var pointer = PollButtons();
        var position = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        // The window library's position is as old as its last poll, older than the raw buttons: a press
        // that follows a fast move would see the move a frame late, as if made while held.
        if (pointer is Vector2 now)
        {
            delta = _lastPointer is Vector2 last ? now - last : delta;
            position = now;
        }

        _lastPointer = pointer;
        Mouse = new MouseState(
            position,
            delta,
            _left.EndFrame(),
            _right.EndFrame(),
            Raylib.GetMouseWheelMove());
        PollKeys();
        PollWindow();
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    // The raw events, once open, are the buttons' whole story; the window library's state is the fallback.
    // Returns the pointer in window pixels at the moment the raw buttons were read, when they were.
    private Vector2? PollButtons()
    {
        if (!_rawOpened)
        {
            _rawOpened = true;
            _raw = X11RawButtons.TryOpen(out string whyNot);
            if (_raw is null)
            {
                Log.Warning($"Mouse: no raw button events ({whyNot}); a click shorter than a frame may be lost.");
            }
        }

        if (_raw is not null)
        {
            var position = Raylib.GetWindowPosition();
            var pointer = _raw.Pointer();
            _raw.Drain(_left, _right, Raylib.IsCursorOnScreen(), new PixelRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            return pointer - position;
        }

        FromWindowLibrary(_left, MouseButton.Left);
        FromWindowLibrary(_right, MouseButton.Right);
        return null;
    }

    private static void FromWindowLibrary(MouseButtonCounter counter, MouseButton button)
    {
        if (Raylib.IsMouseButtonPressed(button))
        {
            counter.Press();
        }

        if (Raylib.IsMouseButtonReleased(button) || !Raylib.IsMouseButtonDown(button))
        {
            counter.Release();
        }
    }

    private void PollKeys()
    {
        Keys.BeginFrame();
        // Releases of keys held before come first; the frame's presses follow in the order they happened.
        var held = Keys.Held;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsKeyDown(held[i]))
            {
                Keys.Release(held[i]);
            }
        }

        KeyboardKey key;
        while ((key = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            Keys.Press(key);
            if (!Raylib.IsKeyDown(key))
            {
                Keys.Release(key);
            }
        }

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch is >= 0x20 and <= 0xFFFF and not 0x7F)
            {
                Keys.Type((char)ch);
            }
        }
    }

    // Focus and minimise reach the app on change only.
    private void PollWindow()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "Window focused: the app gains focus." : "Window lost focus: the app loses focus.");
            queue.Enqueue(InputEvent.Focus(focused));
        }

        bool minimised = Raylib.IsWindowMinimized();
        MinimisedChanged = minimised != Minimised;
        if (MinimisedChanged)
        {
            Minimised = minimised;
            Log.Info(minimised ? "Window minimised: the app is paused." : "Window restored: the app resumes.");
            queue.Enqueue(InputEvent.Pause(minimised));
        }
    }
}
