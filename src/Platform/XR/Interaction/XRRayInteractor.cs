using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// Casts a ray from its transform along its forward direction, up to <see cref="MaxRaycastDistance"/>,
/// against the colliders of the enabled interactables; the nearest hit is hovered. When its tracked
/// controller's select is pressed it selects what it hovers, and it lets go when select is released.
/// It is also a UI pointer in the world: each frame it hands its ray and select to the UI's pointer
/// events, so it presses, drags and clicks world canvases as a finger does the phone's screen; a
/// canvas nearer than any interactable takes the hit.
/// </summary>
public sealed class XRRayInteractor : Component
{
    private readonly HoverEnterEventArgs _hoverEnter = new();
    private readonly HoverExitEventArgs _hoverExit = new();
    private readonly SelectEnterEventArgs _selectEnter = new();
    private readonly SelectExitEventArgs _selectExit = new();

    // The frame's last cast and what it found: a cast of the same ray, reach and list with no change in
    // the engine since (Engine.WorldVersion) finds the same again.
    private bool _lastCastValid;
    private Ray _lastCastRay;
    private float _lastCastReach;
    private long _lastCastVersion;
    private IReadOnlyList<XRBaseInteractable>? _lastCastList;
    private XRBaseInteractable? _lastCastHit;
    private float _lastCastDistance;

    /// <summary>Where select comes from; the tracked controller on the same object unless the scene sets one.</summary>
    public TrackedController? controller;

    public float MaxRaycastDistance { get; set; } = 30f;

    /// <summary>Whether the ray also points at world canvases, and on which layers.</summary>
    public bool PointsAtUi { get; set; } = true;

    public int UiLayerMask { get; set; } = LayerMask.Everything;

    /// <summary>The UI pointer id of this ray while it points at canvases.</summary>
    public int UiPointerId { get; private set; } = -1;

    /// <summary>Whether the last hit was a world canvas rather than an interactable.</summary>
    public bool IsOverUi { get; private set; }

    public EngineEvent<HoverEnterEventArgs> HoverEntered { get; } = new();

    public EngineEvent<HoverExitEventArgs> HoverExited { get; } = new();

    public EngineEvent<SelectEnterEventArgs> SelectEntered { get; } = new();

    public EngineEvent<SelectExitEventArgs> SelectExited { get; } = new();

    public XRBaseInteractable? Hovered { get; private set; }

    public XRBaseInteractable? Selected { get; private set; }

    public bool HasSelection => Selected is not null;

    /// <summary>The ray of the last cast.</summary>
    public Ray CurrentRay { get; private set; }

    /// <summary>Whether the last cast hit an interactable, and where.</summary>
    public bool HasHit { get; private set; }

    public Vector3 HitPoint { get; private set; }

    public float HitDistance { get; private set; }

    /// <summary>The nearest interactable that the ray enters, among <paramref name="interactables"/>.</summary>
    public XRBaseInteractable? Cast(IReadOnlyList<XRBaseInteractable> interactables, out float distance)
    {
        ArgumentNullException.ThrowIfNull(interactables);
        var ray = new Ray(Transform.Position, Transform.Forward);
        CurrentRay = ray;
        XRBaseInteractable? nearest = null;
        distance = MaxRaycastDistance;
        var parentSpace = default(ParentSpaceRay);
        for (int i = 0; i < interactables.Count; i++)
        {
            var candidate = interactables[i];
            // Destroyed ones leave the cast at once, as they leave every query, not only once torn down.
            if (candidate.IsActiveAndEnabled && !candidate.IsDestroyed && candidate.Raycast(ray, distance, ref parentSpace, out float d, out _) && (nearest is null || d < distance))
            {
                nearest = candidate;
                distance = d;
            }
        }

        return nearest;
    }

    protected override void Awake() => controller ??= GetComponent<TrackedController>();

    protected override void OnEnable() => XRInteractionManager.For(Engine).Register(this);

    protected override void OnDisable()
    {
        XRInteractionManager.For(Engine).Unregister(this);
        if (UiPointerId >= 0)
        {
            UiSystem.For(Engine).Pointer.RemoveRay(UiPointerId);
        }

        IsOverUi = false;
        EndSelect();
        EndHover();
        HasHit = false;
    }

    internal void Process(IReadOnlyList<XRBaseInteractable> interactables)
    {
        var hit = CastUnlessUnchanged(interactables, out float distance);
        HasHit = hit is not null;
        HitDistance = HasHit ? distance : 0f;
        HitPoint = HasHit ? CurrentRay.GetPoint(distance) : Vector3.Zero;
        bool pressed = controller is not null && IsAlive(controller) && controller.IsSelectPressed;
        float uiDistance = 0f;
        IsOverUi = PointsAtUi && PointAtUi(pressed, out uiDistance) && (hit is null || uiDistance < distance);
        if (IsOverUi)
        {
            // The canvas is in front: it takes the hit, and nothing behind it is hovered.
            hit = null;
            HasHit = true;
            HitDistance = uiDistance;
            HitPoint = CurrentRay.GetPoint(uiDistance);
        }

        if (hit != Hovered)
        {
            EndHover();
            if (hit is not null)
            {
                Hovered = hit;
                hit.HoverCount++;
                Raise(_hoverEnter, hit, HoverEntered, hit.HoverEntered);
            }
        }

        if (Selected is not null && (!pressed || !Selected.IsActiveAndEnabled))
        {
            EndSelect();
        }
        else if (Selected is null && Hovered is not null && controller is not null && IsAlive(controller) && controller.SelectPressedThisFrame)
        {
            Selected = Hovered;
            Hovered.SelectCount++;
            Raise(_selectEnter, Hovered, SelectEntered, Hovered.SelectEntered);
        }
    }

    private XRBaseInteractable? CastUnlessUnchanged(IReadOnlyList<XRBaseInteractable> interactables, out float distance)
    {
        var ray = new Ray(Transform.Position, Transform.Forward);
        if (_lastCastValid && _lastCastVersion == Engine.WorldVersion && ReferenceEquals(_lastCastList, interactables)
            && Bits.Same(_lastCastReach, MaxRaycastDistance)
            && Bits.Same(_lastCastRay.Origin, ray.Origin) && Bits.Same(_lastCastRay.Direction, ray.Direction))
        {
            CurrentRay = ray;
            distance = _lastCastDistance;
            return _lastCastHit;
        }

        long version = Engine.WorldVersion;
        var hit = Cast(interactables, out distance);
        _lastCastValid = true;
        _lastCastRay = ray;
        _lastCastReach = MaxRaycastDistance;
        _lastCastVersion = version;
        _lastCastList = interactables;
        _lastCastHit = hit;
        _lastCastDistance = distance;
        return hit;
    }

    /// <summary>Hands the ray to the UI's pointer events for the next UI point; true when it meets a world canvas within reach.</summary>
    private bool PointAtUi(bool pressed, out float distance)
    {
        distance = 0f;
        var ray = CurrentRay;
        if (ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var pointer = UiSystem.For(Engine).Pointer;
        if (UiPointerId < 0)
        {
            UiPointerId = XRInteractionManager.For(Engine).NextPointerId();
        }

        var uiRay = new PointerRay(ray.Origin, ray.Direction);
        pointer.SetRay(UiPointerId, uiRay, pressed, UiLayerMask);
        if (!pointer.WorldCaster.Raycast(new WorldRaycaster.Cast(uiRay, UiLayerMask), out var hit) || hit.Distance > MaxRaycastDistance)
        {
            return false;
        }

        distance = hit.Distance;
        return true;
    }

    private void EndHover()
    {
        var old = Hovered;
        if (old is null)
        {
            return;
        }

        Hovered = null;
        old.HoverCount--;
        Raise(_hoverExit, old, HoverExited, old.HoverExited);
    }

    private void EndSelect()
    {
        var old = Selected;
        if (old is null)
        {
            return;
        }

        Selected = null;
        old.SelectCount--;
        Raise(_selectExit, old, SelectExited, old.SelectExited);
    }

    private void Raise<TArgs>(TArgs args, XRBaseInteractable interactable, EngineEvent<TArgs> own, EngineEvent<TArgs> theirs)
        where TArgs : InteractionEventArgs
    {
        args.InteractorObject = this;
        args.InteractableObject = interactable;
        own.Invoke(args);
        theirs.Invoke(args);
    }
}
