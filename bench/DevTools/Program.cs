namespace HalvoCompanion.Bench;

/// <summary>
/// Main Scene with the HUD shown (over the virtual glasses, monitoring on) and the floating panel following
/// a turning head: the frame and the HUD's sampling step, then the check of the frames that build no text.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int benchmarks = Goals.Verdict(BenchProgram.Run(typeof(Program).Assembly, args));
        int quiet = QuietFramesCheck.Run();
        return benchmarks | quiet;
    }
}
