using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// A horizontal slider over a range of 32-bit floats, left end at <see cref="MinValue"/>. Touching or
/// dragging sets the value under the finger. A change of value raises <see cref="OnValueChanged"/>
/// with the new value, and moves the fill and handle rectangles when the slider has them.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public EngineEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => Read(_minValue);
        set => SetBound(ref _minValue, value, nameof(MinValue));
    }

    public float MaxValue
    {
        get => Read(_maxValue);
        set => SetBound(ref _maxValue, value, nameof(MaxValue));
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers
    {
        get => Read(_wholeNumbers);
        set
        {
            CheckThread();
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept inside the range.</summary>
    public float Value
    {
        get => Read(_value);
        set
        {
            Finite(value, nameof(Value));
            Set(value, notify: true);
        }
    }

    /// <summary>Where the value lies in the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            CheckThread();
            return _minValue == _maxValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        }
        set
        {
            Finite(value, nameof(NormalizedValue));
            Set(_minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f)), notify: true);
        }
    }

    /// <summary>A rectangle stretched from the left end to the value.</summary>
    public RectTransform? FillRect
    {
        get => Read(_fillRect);
        set => SetShown(ref _fillRect, value);
    }

    /// <summary>A rectangle centred on the value.</summary>
    public RectTransform? HandleRect
    {
        get => Read(_handleRect);
        set => SetShown(ref _handleRect, value);
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        Finite(value, nameof(Value));
        Set(value, notify: false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowFinger(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowFinger(eventData);

    protected override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    private void FollowFinger(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        var rect = GetComponent<RectTransform>();
        if (rect is null || !eventData.TryGetLocalPoint(rect, out var local))
        {
            return;
        }

        var r = rect.Rect;
        if (r.Width > 0f)
        {
            NormalizedValue = (local.X - r.X) / r.Width;
        }
    }

    /// <summary>A new end of the range keeps the value inside it.</summary>
    private void SetBound(ref float bound, float value, string what)
    {
        Finite(value, what);
        bound = value;
        Set(_value, notify: true);
    }

    private void SetShown(ref RectTransform? rect, RectTransform? value)
    {
        CheckThread();
        rect = value;
        ShowValue();
    }

    private void Set(float value, bool notify)
    {
        CheckThread();
        float lo = MathF.Min(_minValue, _maxValue);
        float hi = MathF.Max(_minValue, _maxValue);
        float next = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            next = MathF.Round(next);
        }

        if (next == _value)
        {
            ShowValue();
            return;
        }

        _value = next;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        if (_fillRect is not null && !_fillRect.IsDestroyed)
        {
            _fillRect.AnchorMin = Vector2.Zero;
            _fillRect.AnchorMax = new Vector2(t, 1f);
        }

        if (_handleRect is not null && !_handleRect.IsDestroyed)
        {
            _handleRect.AnchorMin = new Vector2(t, 0.5f);
            _handleRect.AnchorMax = new Vector2(t, 0.5f);
        }
    }

    private void Finite(float value, string what)
    {
        CheckThread();
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"{what} of slider '{Name}' must be a finite number, not {value}.");
        }
    }
}
