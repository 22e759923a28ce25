using System.Numerics;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>gyro X Y Z</c>: the phone turns at this rate, in radians per second about its own axes, until the next gyro line.</summary>
internal sealed record GyroLine(Vector3 Rate) : SessionLine
{
    public override string Command => $"gyro {SessionText.Number(Rate.X)} {SessionText.Number(Rate.Y)} {SessionText.Number(Rate.Z)}";
}
