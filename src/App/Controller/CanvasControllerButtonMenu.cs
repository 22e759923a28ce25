using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Controller;

/// <summary>The on-screen menu button: held down, it holds the controller's menu button.</summary>
public sealed class CanvasControllerButtonMenu : Button
{
    /// <summary>Set by the scene.</summary>
    public CanvasControllerCompanion? inputDevice;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        inputDevice!.SendMenuButtonEvent(1);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        inputDevice!.SendMenuButtonEvent(0);
    }
}
