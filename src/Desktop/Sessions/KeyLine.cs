namespace HalvoCompanion.Desktop.Sessions;

internal enum KeyAction
{
    /// <summary>Down in this frame and up in the next.</summary>
    Press,
    Down,
    Up,
}

/// <summary><c>key W [down|up]</c>: a key of the keyboard, by its name (letters, digits, F1 to F12, Shift, Escape, …).</summary>
internal sealed record KeyLine(string Key, KeyAction Action) : SessionLine
{
    public override string Command => Action == KeyAction.Press ? "key " + Key : $"key {Key} {Action.ToString().ToLowerInvariant()}";
}
