using System.Numerics;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The mouse in one frame, in window pixels: where it is, and what each button did since the last frame.</summary>
internal readonly record struct MouseState(
    Vector2 Position,
    Vector2 Delta,
    MouseButtonFrame Left,
    MouseButtonFrame Right,
    float Wheel);
