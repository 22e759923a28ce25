using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// Casts a ray from its transform along its forward direction, up to <see cref="MaxRaycastDistance"/>,
/// against the colliders of the enabled interactables; the nearest hit is hovered. When its tracked
/// controller's select is pressed it selects what it hovers, and it lets go when select is released.
/// </summary>
public sealed class XRRayInteractor : Component
{
    private readonly HoverEnterEventArgs _hoverEnter = new();
    private readonly HoverExitEventArgs _hoverExit = new();
    private readonly SelectEnterEventArgs _selectEnter = new();
    private readonly SelectExitEventArgs _selectExit = new();

    /// <summary>Where select comes from; the tracked controller on the same object unless the scene sets one.</summary>
    public TrackedController? controller;

    public float MaxRaycastDistance { get; set; } = 30f;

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
        for (int i = 0; i < interactables.Count; i++)
        {
            var candidate = interactables[i];
            if (candidate.IsActiveAndEnabled && candidate.Raycast(ray, distance, out float d, out _) && (nearest is null || d < distance))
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
        EndSelect();
        EndHover();
        HasHit = false;
    }

    internal void Process(IReadOnlyList<XRBaseInteractable> interactables)
    {
        var hit = Cast(interactables, out float distance);
        HasHit = hit is not null;
        HitDistance = HasHit ? distance : 0f;
        HitPoint = HasHit ? CurrentRay.GetPoint(distance) : Vector3.Zero;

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

        bool pressed = controller is not null && IsAlive(controller) && controller.IsSelectPressed;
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
