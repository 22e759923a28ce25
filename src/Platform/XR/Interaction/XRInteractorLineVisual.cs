using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// Draws the ray interactor on the same object through its line renderer: to the hit point in the
/// valid gradient while the ray hits an interactable, else to <see cref="LineLength"/> in the invalid
/// one. The gradients are held by reference, so whoever swaps them sees the line change next frame.
/// </summary>
public sealed class XRInteractorLineVisual : Component
{
    private XRRayInteractor? _interactor;
    private LineRenderer? _line;

    public Gradient ValidColorGradient { get; set; } = Gradient.Solid(Color.White);

    public Gradient InvalidColorGradient { get; set; } = Gradient.Solid(new Color(1f, 0.25f, 0.25f));

    /// <summary>Length drawn when nothing is hit; the interactor's maximum distance unless the scene sets it.</summary>
    public float? LineLength { get; set; }

    public float LineWidth { get; set; } = 0.006f;

    /// <summary>Whether the line was last drawn to a valid target.</summary>
    public bool IsValidTarget { get; private set; }

    protected override void Awake()
    {
        _interactor = GetComponent<XRRayInteractor>();
        _line = GetComponent<LineRenderer>();
    }

    protected override void OnEnable()
    {
        if (_line is not null)
        {
            _line.Enabled = true;
        }

        XRInteractionManager.For(Engine).Register(this);
    }

    protected override void OnDisable()
    {
        XRInteractionManager.For(Engine).Unregister(this);
        if (IsAlive(_line))
        {
            _line!.Enabled = false;
        }
    }

    internal void UpdateLine()
    {
        if (!IsAlive(_interactor) || !IsAlive(_line) || !_interactor!.IsActiveAndEnabled)
        {
            return;
        }

        var ray = _interactor.CurrentRay;
        IsValidTarget = _interactor.HasHit;
        _line!.UseWorldSpace = true;
        _line.Width = LineWidth;
        _line.StartPoint = ray.Origin;
        _line.EndPoint = IsValidTarget ? _interactor.HitPoint : ray.GetPoint(LineLength ?? _interactor.MaxRaycastDistance);
        _line.ColorGradient = IsValidTarget ? ValidColorGradient : InvalidColorGradient;
    }
}
