using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>A session's script or replay run through the run's frames, its expectations reported at the end.</summary>
internal sealed class SessionController : IFrameController
{
    private readonly SessionRunner _runner;

    /// <param name="recorder">A recording of the run that also gets the input given beside the input queue.</param>
    public SessionController(
        Engine engine, Session session, HeadController head, SessionLog log, bool canScreenshot, PictureCheck? pictures = null, SessionRecorder? recorder = null)
    {
        ISessionInput input = new QueueSessionInput(engine, DesktopGlasses.Glasses, head);
        if (recorder is not null)
        {
            input = new RecordedSessionInput(input, recorder);
        }

        _runner = new SessionRunner(engine, session, input, log) { CanScreenshot = canScreenshot, Pictures = pictures };
    }

    public bool IsFinished => _runner.IsFinished;

    /// <summary>Before the first scene is built: the session's opening <c>set</c> lines hold from that build on; those lines.</summary>
    public IEnumerable<SetLine> HoldStartingSettings() => _runner.Session.Lines.Take(_runner.HoldStartingSettings()).OfType<SetLine>();

    public void BeforeStep() => _runner.BeforeFrame();

    public void AfterStep() => _runner.AfterFrame();

    public bool AfterDraw()
    {
        if (_runner.ScreenshotRequested is not { } file)
        {
            return true;
        }

        _runner.ScreenshotRequested = null;
        return Screenshot.Save(file);
    }

    public void Stop(string why)
    {
        if (!_runner.IsFinished)
        {
            _runner.Finish(why);
        }
    }

    public int Report(TextWriter output) => SessionReport.Write(_runner, output);

    public void Dispose()
    {
    }
}
