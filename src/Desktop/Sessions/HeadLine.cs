using System.Numerics;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>head [yaw D] [pitch D] [position X Y Z]</c>: the user's head turned to a heading and pitch in
/// degrees (positive yaw turns right, positive pitch looks down) and moved to a position in metres;
/// what is left out stays as it is.
/// </summary>
internal sealed record HeadLine(float? Yaw, float? Pitch, Vector3? Position) : SessionLine
{
    public override string Command
    {
        get
        {
            var parts = new List<string> { "head" };
            if (Yaw is float yaw)
            {
                parts.Add("yaw " + SessionText.Number(yaw));
            }

            if (Pitch is float pitch)
            {
                parts.Add("pitch " + SessionText.Number(pitch));
            }

            if (Position is Vector3 p)
            {
                parts.Add($"position {SessionText.Number(p.X)} {SessionText.Number(p.Y)} {SessionText.Number(p.Z)}");
            }

            return string.Join(' ', parts);
        }
    }
}
