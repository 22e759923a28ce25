/*
 * Starts the app headless through HeadlessApp and compares the lines it prints. One test filters
 * the start-up messages and matches them against a fixed list; the other compares the whole output
 * of two runs.
 */
using HalvoCompanion.Desktop.Tests.Hosting;

namespace HalvoCompanion.Desktop.Tests.Startup;

/// <summary>The app run headless from its first scene, as its own process, with the virtual glasses' defaults.</summary>
public class HeadlessStartUpTests
{
    /// <summary>
    /// Compared in order and in full, so adding, dropping or moving a matching log line in the app
    /// means changing this list. The glasses disconnect and reconnect once after the MR switch,
    /// which is why the connection lines come twice.
    /// </summary>
    private static readonly string[] StartUp =
    [
        "[Info] [MrModeSwitcher] ConnectionStateChanged Connected",
        "[Info] [MrModeSwitcher] OnOpenXRAvailable",
        "[Error] [MrModeSwitcher] HaLVO Service not connected !",
        "[Info] OpenXR session started",
        "[Info] [MrModeSwitcher] Service State : Connecting",
        "[Info] [MrModeSwitcher] Service State : Connected",
        "[Info] [MrModeSwitcher] MRModeSequence start",
        "[Info] [MrModeSwitcher] BT WiFi OK",
        "[Info] [MrModeSwitcher] MR Mode OFF",
        "[Info] [MrModeSwitcher] Change MR Mode OK",
        "[Info] [MrModeSwitcher] ConnectionStateChanged Disconnected",
        "[Info] [MrModeSwitcher] OnOpenXRNotAvailable",
        "[Info] OpenXR session stopped",
        "[Info] [MrModeSwitcher] ConnectionStateChanged Connected",
        "[Info] [MrModeSwitcher] OnOpenXRAvailable",
        "[Info] OpenXR session started",
    ];

    /// <summary>
    /// The leading bracket ties the OpenXR text to the start of a message, right after its level
    /// tag.
    /// </summary>
    private static bool IsStartUpLine(string line) =>
        line.Contains("[MrModeSwitcher] ", StringComparison.Ordinal) || line.Contains("] OpenXR session ", StringComparison.Ordinal);

    [Fact]
    public void Ten_seconds_from_Start_Scene_bring_the_glasses_into_MR_mode_and_end_in_Main_Scene()
    {
        // At 60 frames per second, 600 frames are ten seconds.
        var lines = HeadlessApp.Lines("--frames", "600");

        Assert.Equal(StartUp, lines.Where(IsStartUpLine));
        Assert.Equal("Active scene: Main Scene", lines[^1]);
        // The one tolerated error is the first connection, which comes before the service is up.
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) && !l.Contains("HaLVO Service not connected !", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_logs_the_same_lines_on_every_run()
    {
        // Anything in the output that depends on real time or thread timing would break this.
        Assert.Equal(HeadlessApp.Lines("--frames", "240"), HeadlessApp.Lines("--frames", "240"));
    }
}
