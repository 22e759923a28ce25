namespace HalvoCompanion.Bench;

/// <summary>
/// The phone controller's costs: a send of the companion, a whole Main Scene frame with the ray held
/// steady on a cube, and one ray cast against 10,000 interactables.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Goals.Verdict(BenchProgram.Run(typeof(Program).Assembly, args));
}
