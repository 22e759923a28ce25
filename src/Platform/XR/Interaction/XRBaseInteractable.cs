using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// Something a ray can hover and select: the box colliders on its own object are what the ray hits.
/// Its events are raised after the interactor's own, with the same arguments.
/// </summary>
public abstract class XRBaseInteractable : Component
{
    private readonly List<BoxCollider> _colliders = [];

    public EngineEvent<HoverEnterEventArgs> HoverEntered { get; } = new();

    public EngineEvent<HoverExitEventArgs> HoverExited { get; } = new();

    public EngineEvent<SelectEnterEventArgs> SelectEntered { get; } = new();

    public EngineEvent<SelectExitEventArgs> SelectExited { get; } = new();

    public bool IsHovered => HoverCount > 0;

    public bool IsSelected => SelectCount > 0;

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal int HoverCount { get; set; }

    internal int SelectCount { get; set; }

    /// <summary>The nearest enabled collider of this interactable that the ray enters within the distance.</summary>
    internal bool Raycast(in Ray ray, float maxDistance, ref ParentSpaceRay parentSpace, out float distance, out BoxCollider? collider)
    {
        distance = maxDistance;
        collider = null;
        foreach (var c in _colliders)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.Raycast(ray, distance, ref parentSpace, out float d) && (collider is null || d < distance))
            {
                distance = d;
                collider = c;
            }
        }

        return collider is not null;
    }

    protected override void OnEnable()
    {
        _colliders.Clear();
        foreach (var c in SceneObject.Components)
        {
            if (c is BoxCollider box && !box.IsDestroyed)
            {
                _colliders.Add(box);
            }
        }

        XRInteractionManager.For(Engine).Register(this);
    }

    protected override void OnDisable() => XRInteractionManager.For(Engine).Unregister(this);
}
