/*
 * Drives a control session frame by frame, as the app's loop would, and asserts that settled
 * frames allocate no managed memory on the test's thread. Two cases run: a real-time session with
 * no command, and a stepped one given a long step. An unmeasured warm-up pass comes first, then
 * the same loop runs again between two allocation readings.
 */
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>A control connection costs a settled frame no garbage while no command comes, or while a step runs.</summary>
[Collection(ProcessWide.Name)]
public class ControlAllocationTests
{
    private const int WarmUp = 300;
    private const int Measured = 300;

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "step 1000")]
    public void Frames_under_a_control_connection_allocate_nothing(bool stepped, string? command)
    {
        // The fixed clock and the first scene must be in place before the session is built on the
        // engine.
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        Assert.True(AppHost.LoadFirstScene(engine, AppScenes.MainScene));
        using var endpoint = new QuietEndpoint();
        using var log = SessionLog.Start();
        var session = new ControlSession(
            engine, endpoint, log, new QueueSessionInput(engine, DesktopGlasses.Glasses, new HeadInput(engine, new HeadController()).Head),
            stepped, mayBlock: false, canScreenshot: false);
        using var answers = new MemoryStream();
        using var client = new ControlConnection("test", Stream.Null, answers, endpoint.Inbox);
        if (command is not null)
        {
            // 1000 frames outlast the 300 of warm-up and the 300 measured, so the step is still
            // running at the last reading.
            endpoint.Inbox.Post(new ControlRequest(client, new ControlLine(command, null)));
        }

        // Counts only frames BeforePass let run, so a session that held back its steps could not
        // pass as free of garbage.
        int Pass(int frames)
        {
            int ran = 0;
            for (int i = 0; i < frames; i++)
            {
                if (session.BeforePass())
                {
                    session.BeforeStep();
                    engine.Step();
                    session.AfterStep();
                    ran++;
                }

                session.AfterDraw();
            }

            return ran;
        }

        Pass(WarmUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = Pass(Measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Shutdown();

        Assert.Equal(Measured, frames);
        Assert.True(allocated == 0, $"{allocated} bytes in {Measured} frames");
    }

    private sealed class QuietEndpoint : ControlEndpoint
    {
        public override bool EndsWithItsConnection => false;
    }
}
