namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>N time T</c>: frame N begins at T seconds of engine time. A recording has one for every frame, so
/// its replay runs at the recorded time steps.
/// </summary>
internal sealed record FrameTimeLine(double Time) : SessionLine
{
    public override string Command => "time " + SessionText.Number(Time);
}
