using HalvoCompanion.App.Samples;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.TestSupport;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>The web panels' network in the real window: the strip's control on a page the test serves on the loopback, and --network in a recording.</summary>
public class NetworkWindowTests
{
    [WindowFact]
    public void The_strips_network_control_fails_the_portal_page_offline_and_brings_it_back()
    {
        using var site = new LoopbackSite();
        var (x, y) = WindowClickTests.CentreOfStripControl("network");
        using var app = AppProcess.Start(
            "--frames", "100000", "--window", $"{WindowClickTests.Width}x{WindowClickTests.Height}", "--network", "offline",
            "--map-url", OpenURLOnSelect.Url + "=" + site.Url("/colour"));
        app.WaitForOutput("The network is set to offline (ERR_INTERNET_DISCONNECTED).");
        app.WaitForFrames();
        var (left, top) = XTest.WindowCorner(app.Display, "HalvoCompanion") ?? throw new InvalidOperationException("The app's window is not on the screen.");

        // Back one step from offline: the slow network, on which the failed page loads again.
        XMouse.Click(app, left + x, top + y, XMouse.Right);
        app.WaitForOutput("Web view: the network is slow (400 ms latency, 400 kbit/s each way).");
        app.WaitForOutput("Web view: the network is back; loading");
        XMouse.Click(app, left + x, top + y);
        // Its first line came with --network at the start.
        app.WaitForOutput("Web view: the network is offline (no request leaves the browser).", times: 2);
        XKeyboard.Tap(app, left + x, top + y, "Escape");
        var run = app.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
    }

    [WindowFact]
    public void A_recording_opens_with_the_network_the_run_started_on()
    {
        string file = Path.Combine(Path.GetTempPath(), $"halvo-network-{Environment.ProcessId}.session");
        try
        {
            var run = AppProcess.Run("--record", file, "--frames", "30", "--window", "1280x720", "--network", "slow");

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Equal("1 network slow", File.ReadLines(file).First(l => !l.StartsWith('#')));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
