namespace HalvoCompanion.Bench;

/// <summary>
/// The engine's frame: 1,000 objects that each have a per-frame step and a routine waiting one frame, the
/// cost per object from 100 to 100,000 objects, and the app's Main Scene frame reached through the start-up.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Goals.Verdict(BenchProgram.Run(typeof(Program).Assembly, args));
}
