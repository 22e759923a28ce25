using System.Numerics;

namespace HalvoCompanion.Platform.UI;

public enum PointerInputKind
{
    Down,
    Move,
    Up,
}

/// <summary>What the host saw a finger do, in screen pixels (origin lower-left, +y up).</summary>
public readonly record struct PointerInput(PointerInputKind Kind, Vector2 Position, int PointerId = 0);
