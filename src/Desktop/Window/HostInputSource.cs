using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The one place that reads the window library's input. Once per frame, before the panels: the mouse,
/// the keys pressed and released since the last frame (from the library's key queue, so a tap that
/// begins and ends between two frames is a press and a release, not nothing), and the window's focus
/// and minimise, which reach the app as focus and pause events of the input queue.
/// </summary>
public sealed class HostInputSource(InputQueue queue)
{
    private bool _focused = true;

    public MouseState Mouse { get; private set; }

    public HostKeys Keys { get; } = new();

    public bool Minimised { get; private set; }

    /// <summary>The window was minimised or restored since the last frame: the app must run one frame to learn of it.</summary>
    public bool MinimisedChanged { get; private set; }

    public void Poll()
    {
        Mouse = new MouseState(
            Raylib.GetMousePosition(),
            Raylib.GetMouseDelta(),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonReleased(MouseButton.Right),
            Raylib.GetMouseWheelMove());
        PollKeys();
        PollWindow();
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
