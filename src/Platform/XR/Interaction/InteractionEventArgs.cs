namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// What an interaction event carries: the interactor and the interactable (and through it the
/// object's transform and name). Each interactor keeps one of each kind and fills it before raising,
/// so raising allocates nothing; read it during the event, not later.
/// </summary>
public abstract class InteractionEventArgs
{
    public XRRayInteractor InteractorObject { get; internal set; } = null!;

    public XRBaseInteractable InteractableObject { get; internal set; } = null!;
}

public sealed class HoverEnterEventArgs : InteractionEventArgs;

public sealed class HoverExitEventArgs : InteractionEventArgs;

public sealed class SelectEnterEventArgs : InteractionEventArgs;

public sealed class SelectExitEventArgs : InteractionEventArgs;
