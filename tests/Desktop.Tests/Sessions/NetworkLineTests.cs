/*
 * Exercises the session's network line in both directions: played from a script, and written by a
 * recording that is then parsed and played again. Both tests finish by reading the network from
 * WebPlatform for the engine the run leaves behind. The recording test drives the frames by hand,
 * so its order matters: tap, Starting, first scene, then Step followed by AfterFrame for each
 * frame.
 */
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>The session's <c>network</c> line: run at its time, and written by a recording from the strip and <c>--network</c>.</summary>
[Collection(ProcessWide.Name)]
public class NetworkLineTests
{
    [Fact]
    public void A_network_line_sets_the_web_panels_network_at_its_time_and_says_so()
    {
        var run = SessionRun.Of(
            """
            1      expect state network "online"
            10     network offline
            +0     expect log "Web view: the network is offline (no request leaves the browser)."
            +0     expect state network "offline"
            +5     network fails
            +0     expect log "Web view: the network fails (every request is answered with an error)."
            """);

        Assert.Equal("", run.Failures);
        Assert.Equal(WebNetwork.Fails, WebPlatform.Of(run.Engine).Network);
    }

    [Fact]
    public void A_recording_opens_with_the_runs_network_writes_the_strips_change_in_its_frame_and_replays_to_the_same_network()
    {
        using var glasses = new VirtualGlasses();
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        var web = WebPlatform.Of(engine);
        web.Network = WebNetwork.Offline;
        var queue = InputQueue.For(engine);
        var strip = new GlassesStripPanel(glasses, queue, web);
        // StripCommands.Click takes a control's position, so the position is looked up by id and
        // survives a reordering of the strip.
        int network = strip.Controls.Controls.ToList().FindIndex(c => c.Id == "network");
        var text = new MemoryStream();
        using (var recorder = new SessionRecorder(engine, new OutputFile("recorded.session", text), "a test", e => StripLines.After(strip.Controls, e.Code / 2, glasses)))
        {
            queue.AddTap(recorder);
            // Starting comes before the first Step, which puts the network line at frame 1, ahead
            // of that frame's time.
            recorder.Starting(Array.Empty<SetLine>(), WebNetwork.Offline);
            AppHost.LoadFirstScene(engine, null);
            engine.Step();
            recorder.AfterFrame();
            // One click moves the network on from offline to fails. It is queued after frame 1 is
            // closed, so it is stamped 2.
            queue.Enqueue(StripCommands.Click(network, 1));
            engine.Step();
            recorder.AfterFrame();
        }

        engine.Shutdown();
        // ToArray still works on a MemoryStream that has been closed, so the text can be read
        // after the recorder is disposed and has written its end line.
        var recorded = SessionParser.Parse(System.Text.Encoding.UTF8.GetString(text.ToArray()), "recorded.session");

        Assert.Equal(
            ["1 network offline", "1 time 0", "2 time 0.016666666666666666", "2 network fails", "2 end"],
            recorded.Lines.Select(l => $"{l.Stamp} {l.Command}"));
        Assert.Equal(WebNetwork.Fails, WebPlatform.Of(SessionRun.Of(recorded).Engine).Network);
    }
}
