using System.Numerics;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// A session's input that a recording also gets where it does not pass the input queue (the glasses' actions, the
/// network, a head pose, Escape), so the recording of a scripted run replays the run. What goes through the queue, and a
/// setting written, the recorder sees as it is applied.
/// </summary>
internal sealed class RecordedSessionInput(ISessionInput input, SessionRecorder recorder) : ISessionInput
{
    public void BeforeFrame() => input.BeforeFrame();

    public void Pointer(PointerInput pointer) => input.Pointer(pointer);

    public void Key(string key, bool down)
    {
        // Held keys move the head through the queue; only Escape acts beside it, by ending the run.
        if (key == "Escape" && down)
        {
            recorder.Key(key, down);
        }

        input.Key(key, down);
    }

    public void Head(float? yaw, float? pitch, Vector3? position)
    {
        recorder.Add(new HeadLine(yaw, pitch, position));
        input.Head(yaw, pitch, position);
    }

    public void HeadMotion(HeadMotionLine line) => input.HeadMotion(line);

    public void Gyro(Vector3 rate) => input.Gyro(rate);

    public void Glasses(GlassesLine line)
    {
        recorder.Add(line);
        input.Glasses(line);
    }

    public void AppState(AppStateKind kind, bool on) => input.AppState(kind, on);

    public void Scroll(int steps) => input.Scroll(steps);

    // The network is set beside the queue, as the glasses' actions are.
    public void Network(WebNetwork network)
    {
        recorder.Add(new NetworkLine(network));
        input.Network(network);
    }
}
