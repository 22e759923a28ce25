using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// An on/off switch. A click flips it; a change raises <see cref="OnValueChanged"/> with the new state,
/// shows the on-graphic while on, and slides the knob to the right end while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _onGraphic;
    private RectTransform? _knob;

    public EngineEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => Read(_isOn);
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off (a check mark, or a coloured track).</summary>
    public Graphic? OnGraphic
    {
        get => Read(_onGraphic);
        set => SetShown(ref _onGraphic, value);
    }

    /// <summary>Anchored at the left end while off and at the right end while on.</summary>
    public RectTransform? Knob
    {
        get => Read(_knob);
        set => SetShown(ref _knob, value);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        CheckThread();
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        CheckThread();
        if (value == _isOn)
        {
            return;
        }

        _isOn = value;
        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void SetShown<T>(ref T? part, T? value)
        where T : class
    {
        CheckThread();
        part = value;
        ShowState();
    }

    private void ShowState()
    {
        if (_onGraphic is not null && !_onGraphic.IsDestroyed)
        {
            _onGraphic.Enabled = _isOn;
        }

        if (_knob is not null && !_knob.IsDestroyed)
        {
            float x = _isOn ? 1f : 0f;
            _knob.Pivot = new Vector2(x, 0.5f);
            _knob.AnchorMin = new Vector2(x, 0.5f);
            _knob.AnchorMax = new Vector2(x, 0.5f);
            // An inset from the end keeps its size on either side.
            var p = _knob.AnchoredPosition;
            _knob.AnchoredPosition = new Vector2(_isOn ? -MathF.Abs(p.X) : MathF.Abs(p.X), p.Y);
        }
    }
}
