using System.Numerics;

namespace HalvoCompanion.Desktop.Sessions;

internal enum HeadMotion
{
    /// <summary>The head turns by a mouse movement in pixels (right, down).</summary>
    Look,

    /// <summary>The head moves along a direction (x right, y up, z forward) for the frame's time step.</summary>
    Move,

    /// <summary>The head goes back to its start pose.</summary>
    Reset,
}

/// <summary>
/// <c>head look DX DY</c>, <c>head move X Y Z [fast]</c>, <c>head reset</c>: the head view's own input,
/// as a recording holds it, so that a replay turns and moves the head exactly as the user did.
/// </summary>
internal sealed record HeadMotionLine(HeadMotion Motion, Vector3 Amount = default, bool Fast = false) : SessionLine
{
    public override string Command => Motion switch
    {
        HeadMotion.Look => $"head look {SessionText.Number(Amount.X)} {SessionText.Number(Amount.Y)}",
        HeadMotion.Move => $"head move {SessionText.Number(Amount.X)} {SessionText.Number(Amount.Y)} {SessionText.Number(Amount.Z)}" + (Fast ? " fast" : ""),
        _ => "head reset",
    };
}
