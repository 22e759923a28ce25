using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Controller;

/// <summary>The plain touchpad: down and begin drag press, drag moves pressed, end drag and up release, all at once.</summary>
public sealed class TouchpadDragHandler : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Set by the scene.</summary>
    public CanvasControllerCompanion? inputDevice;

    public void OnPointerDown(PointerEventData eventData) => Send(1, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Send(1, eventData);

    public void OnDrag(PointerEventData eventData) => Send(2, eventData);

    public void OnEndDrag(PointerEventData eventData) => Send(0, eventData);

    public void OnPointerUp(PointerEventData eventData) => Send(0, eventData);

    private void Send(int phase, PointerEventData eventData) => inputDevice!.SendTouchpadEvent(phase, NormalizedPosition(eventData.Position));

    private Vector2 NormalizedPosition(Vector2 screenPosition) =>
        TouchpadArea.NormalizedPosition(GetComponent<RectTransform>()!, screenPosition);
}
