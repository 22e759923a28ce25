namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>An interactable with nothing of its own beyond its hover and select events, for the scene's listeners.</summary>
public sealed class XRSimpleInteractable : XRBaseInteractable;
