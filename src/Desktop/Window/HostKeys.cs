using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The keyboard of one frame: every press and release since the last frame, in order, and the keys
/// held after them. A key tapped between two frames shows as a press followed by its release.
/// </summary>
internal sealed class HostKeys
{
    private readonly List<HostKeyEvent> _events = [];
    private readonly List<KeyboardKey> _held = [];
    private readonly List<char> _typed = [];

    /// <summary>What a panel without the keyboard sees: nothing pressed, nothing held.</summary>
    public static HostKeys None { get; } = new();

    /// <summary>The characters typed since the last frame, in order, as the keyboard's layout makes them.</summary>
    public IReadOnlyList<char> Typed => _typed;

    /// <summary>The keys held down after this frame's events.</summary>
    public IReadOnlyList<KeyboardKey> Held => _held;

    public bool IsDown(KeyboardKey key) => _held.Contains(key);

    /// <summary>How often the key went down since the last frame.</summary>
    public int Presses(KeyboardKey key)
    {
        int presses = 0;
        for (int i = 0; i < _events.Count; i++)
        {
            if (_events[i] is { Down: true } e && e.Key == key)
            {
                presses++;
            }
        }

        return presses;
    }

    public bool WasPressed(KeyboardKey key) => Presses(key) > 0;

    internal void BeginFrame()
    {
        _events.Clear();
        _typed.Clear();
    }

    internal void Type(char ch) => _typed.Add(ch);

    internal void Press(KeyboardKey key)
    {
        _events.Add(new HostKeyEvent(key, Down: true));
        if (!_held.Contains(key))
        {
            _held.Add(key);
        }
    }

    internal void Release(KeyboardKey key)
    {
        _events.Add(new HostKeyEvent(key, Down: false));
        _held.Remove(key);
    }
}
