using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Base of the controls the finger operates. It tints its target graphic to show its state: normal,
/// pressed while a finger is down on it, or dimmed while it does not take input.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;
    private bool _isPressed;

    /// <summary>The graphic that shows the pressed look; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => Read(_targetGraphic);
        set
        {
            CheckThread();
            if (_targetGraphic is not null && _targetGraphic != value && !_targetGraphic.IsDestroyed)
            {
                _targetGraphic.Tint = Color.White;
            }

            _targetGraphic = value;
            ShowState();
        }
    }

    public bool Interactable
    {
        get => Read(_interactable);
        set
        {
            CheckThread();
            _interactable = value;
            ShowState();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.65f, 0.65f, 0.65f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a finger that went down on this control is still down.</summary>
    public bool IsPressed => Read(_isPressed);

    public RectTransform RectTransform => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform on its object.");

    /// <summary>Active, enabled and interactable.</summary>
    public bool IsInteractable() => IsActiveAndEnabled && !IsDestroyed && _interactable;

    /// <summary>The control's own handling of a finger going down on it: the pressed look.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        CheckThread();
        _isPressed = true;
        ShowState();
    }

    /// <summary>The control's own handling of that finger lifting: back to the normal look.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        CheckThread();
        _isPressed = false;
        ShowState();
    }

    protected override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        ShowState();
    }

    protected override void OnEnable() => ShowState();

    protected override void OnDisable()
    {
        _isPressed = false;
        ShowState();
    }

    private void ShowState()
    {
        if (_targetGraphic is null || _targetGraphic.IsDestroyed)
        {
            return;
        }

        _targetGraphic.Tint = !_interactable ? DisabledColor : _isPressed ? PressedColor : NormalColor;
    }
}
