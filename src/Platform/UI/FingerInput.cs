using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.UI;

/// <summary>The fingers of the host's input queue, handed to the pointer events at the input point.</summary>
internal sealed class FingerInput(PointerEventSystem pointer) : IInputEventHandler
{
    public void Apply(in InputEvent inputEvent)
    {
        switch (inputEvent.Kind)
        {
            case InputEventKind.PointerDown:
                pointer.QueueDown(inputEvent.Point, inputEvent.Code);
                break;
            case InputEventKind.PointerMove:
                pointer.QueueMove(inputEvent.Point, inputEvent.Code);
                break;
            case InputEventKind.PointerUp:
                pointer.QueueUp(inputEvent.Point, inputEvent.Code);
                break;
        }
    }
}
