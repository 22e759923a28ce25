using System.Numerics;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// What a raycaster found under a pointer: the element, its canvas, and the pointer's position for the
/// press and drag logic (screen pixels for the screen; canvas units from the canvas's pivot for a ray).
/// </summary>
public readonly record struct PointerHit(Graphic Graphic, Canvas Canvas, Vector2 Position, float Distance, Vector3 WorldPoint);
