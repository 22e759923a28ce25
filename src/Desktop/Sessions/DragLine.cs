using System.Numerics;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>drag @Name u1 v1 u2 v2 over N frames</c>: down at the first point, then a move in each of the
/// next N frames in even steps to the second point, and up there with the last move.
/// </summary>
internal sealed record DragLine(PointerTarget From, Vector2 To, int Frames) : SessionLine
{
    public PointerTarget Target(int step) =>
        From with { Point = Vector2.Lerp(From.Point, To, Frames == 0 ? 1f : (float)step / Frames) };

    public override string Command =>
        $"drag {From} {SessionText.Number(To.X)} {SessionText.Number(To.Y)} over {Frames} frame{(Frames == 1 ? "" : "s")}";
}
