using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// Applies the head's look, move and reset events to the head, at the input point of the frame, and
/// hands the pose to XR. A move lasts the engine's time step, so a fixed-step run moves the same every time.
/// </summary>
internal sealed class HeadInput : IInputEventHandler
{
    private readonly Engine _engine;

    public HeadInput(Engine engine, HeadController head)
    {
        _engine = engine;
        Head = head;
        var queue = InputQueue.For(engine);
        queue.SetHandler(InputEventKind.HeadLook, this);
        queue.SetHandler(InputEventKind.HeadMove, this);
        queue.SetHandler(InputEventKind.HeadReset, this);
    }

    public HeadController Head { get; }

    public void Apply(in InputEvent inputEvent)
    {
        switch (inputEvent.Kind)
        {
            case InputEventKind.HeadLook:
                Head.Look(inputEvent.Point);
                break;
            case InputEventKind.HeadMove:
                Head.Move(inputEvent.Vector, _engine.Clock.DeltaTime, inputEvent.Flag);
                break;
            case InputEventKind.HeadReset:
                Head.Reset();
                break;
            default:
                return;
        }

        XRPlatform.Of(_engine).HeadPose = Head.Pose;
    }
}
