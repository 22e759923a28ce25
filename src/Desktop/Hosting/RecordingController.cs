using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>Writes every input that reached the app to a session file, frame by frame (<c>--record</c>).</summary>
internal sealed class RecordingController : IFrameController
{
    public RecordingController(Engine engine, OutputFile file, string header, Func<InputEvent, SessionLine?>? command)
    {
        Recorder = new SessionRecorder(engine, file, header, command);
        InputQueue.For(engine).AddTap(Recorder);
    }

    public SessionRecorder Recorder { get; }

    public void BeforeStep()
    {
    }

    public void AfterStep() => Recorder.AfterFrame();

    public void Dispose() => Recorder.Dispose();
}
