using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// A push button. A finger that goes down and lifts on it clicks it; the click raises <see cref="OnClick"/>,
/// whose listeners the scene binds or code adds and removes at run time. Subclasses override
/// <see cref="Selectable.OnPointerDown"/> and <see cref="Selectable.OnPointerUp"/> to act on the press
/// itself, calling the button's own handling first to keep the pressed look.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        CheckThread();
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
