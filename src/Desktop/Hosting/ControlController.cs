/*
 * Adapts a control session to the frame loop: the constructor builds one ControlSession, and the
 * frame hooks, the stop and the report all go through it, so no run state is kept here.
 */
using HalvoCompanion.Desktop.Control;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>A control connection's commands (<c>--control</c>) run through the run's frames; stepped, they hold the clock.</summary>
internal sealed class ControlController : IFrameController
{
    private readonly ControlSession _session;

    public ControlController(Engine engine, ControlEndpoint endpoint, SessionLog log, HeadController head, bool stepped, bool draws)
    {
        // Uses the process-wide glasses, the same pair that DesktopGlasses.Install attaches to an
        // engine.
        var input = new QueueSessionInput(engine, DesktopGlasses.Glasses, head);
        // One flag sets both abilities: with draws false, mayBlock is true and canScreenshot
        // false; with draws true, the reverse.
        _session = new ControlSession(engine, endpoint, log, input, stepped, mayBlock: !draws, canScreenshot: draws);
    }

    public bool IsFinished => _session.IsFinished;

    public bool BeforePass() => _session.BeforePass();

    public void BeforeStep() => _session.BeforeStep();

    public void AfterStep() => _session.AfterStep();

    public bool AfterDraw() => _session.AfterDraw();

    public void Stop(string why) => _session.Stop(why);

    public int Report(TextWriter output) => SessionReport.Write(_session.Runner, output);

    public void Dispose()
    {
    }
}
