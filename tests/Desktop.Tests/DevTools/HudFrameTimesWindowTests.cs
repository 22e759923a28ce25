using System.Globalization;
using System.Text.RegularExpressions;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.DevTools;

/// <summary>The window's frames reach the HUD with what they cost the main thread and the GPU.</summary>
public sealed partial class HudFrameTimesWindowTests
{
    [WindowFact]
    public void In_the_window_the_HUD_shows_the_CPU_and_GPU_time_its_frames_took()
    {
        // Each label is expected to read 0.0ms, so the run reports what it reads instead. The head turns
        // through the last second, as a still window's frames give the GPU next to nothing to do.
        string script = Path.Combine(Path.GetTempPath(), $"hud-frame-times-{Guid.NewGuid():N}.session");
        File.WriteAllLines(script,
        [
            "1      wait until scene \"Main Scene\" timeout 10s",
            "+30    tap @\"Scene Controls Tab\"",
            "+1     tap @\"HUD Button\"",
            "+60    head look 1 0",
            .. Enumerable.Repeat("+1     head look 1 0", 89),
            "+1     expect text @\"CPU frame Value\" \"0.0ms\"",
            "+0     expect text @\"GPU frame Value\" \"0.0ms\"",
        ]);
        try
        {
            var run = AppProcess.Run("--script", script, "--window", "1280x720");

            Assert.True(Read(run.Output, "CPU frame") > 0, run.Output);
            if (!run.Output.Contains(GpuFrameTimer.UnavailableMessage, StringComparison.Ordinal))
            {
                Assert.True(Read(run.Output, "GPU frame") > 0, run.Output);
            }
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static double Read(string output, string label)
    {
        var read = Reads().Matches(output).FirstOrDefault(m => m.Groups["label"].Value == label);
        return read is null ? 0 : double.Parse(read.Groups["ms"].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("""@"(?<label>[^"]+) Value" reads "(?<ms>[0-9.]+)ms"(?=\s|$)""")]
    private static partial Regex Reads();
}
