using System.Numerics;

namespace HalvoCompanion.Desktop.Window;

/// <summary>The mouse in one frame, in window pixels, as the window library reports it.</summary>
public readonly record struct MouseState(
    Vector2 Position,
    Vector2 Delta,
    bool LeftPressed,
    bool LeftDown,
    bool LeftReleased,
    bool RightPressed,
    bool RightDown,
    bool RightReleased,
    float Wheel);
