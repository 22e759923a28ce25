using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// The interaction kit of one engine: at the interaction point of each frame every enabled ray
/// interactor casts, updates its hover and selection and raises their events; then line visuals
/// draw what the interactors found.
/// </summary>
public sealed class XRInteractionManager : IEngineSubsystem
{
    private static readonly ConditionalWeakTable<Engine.Engine, XRInteractionManager> All = [];

    private readonly List<XRRayInteractor> _interactors = [];
    private readonly List<XRRayInteractor> _interactorsNow = [];
    private readonly List<XRBaseInteractable> _interactables = [];
    private readonly List<XRInteractorLineVisual> _lineVisuals = [];
    private readonly List<XRInteractorLineVisual> _lineVisualsNow = [];

    private int _nextPointerId = FirstPointerId;

    private XRInteractionManager(Engine.Engine engine) => engine.AddSubsystem(this);

    /// <summary>Ray interactors point at world canvases as UI pointers from this id on; fingers keep the low ids.</summary>
    public const int FirstPointerId = 1000;

    public static XRInteractionManager For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static e => new XRInteractionManager(e));
    }

    public IReadOnlyList<XRBaseInteractable> Interactables => _interactables;

    /// <summary>The ray interactors switched on, in the order they were.</summary>
    public IReadOnlyList<XRRayInteractor> Interactors => _interactors;

    FramePhase IEngineSubsystem.Phase => FramePhase.Interaction;

    int IEngineSubsystem.Order => SubsystemOrder.Interaction;

    internal int NextPointerId() => _nextPointerId++;

    internal void Register(XRRayInteractor interactor) => AddOnce(_interactors, interactor);

    internal void Unregister(XRRayInteractor interactor) => _interactors.Remove(interactor);

    internal void Register(XRBaseInteractable interactable) => AddOnce(_interactables, interactable);

    internal void Unregister(XRBaseInteractable interactable) => _interactables.Remove(interactable);

    internal void Register(XRInteractorLineVisual line) => AddOnce(_lineVisuals, line);

    internal void Unregister(XRInteractorLineVisual line) => _lineVisuals.Remove(line);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    void IEngineSubsystem.RunFrame()
    {
        // Over snapshots: event handlers may switch interactors and lines on or off.
        _interactorsNow.Clear();
        _interactorsNow.AddRange(_interactors);
        foreach (var interactor in _interactorsNow)
        {
            if (interactor.IsActiveAndEnabled)
            {
                Guard(interactor);
            }
        }

        _interactorsNow.Clear();
        _lineVisualsNow.Clear();
        _lineVisualsNow.AddRange(_lineVisuals);
        foreach (var line in _lineVisualsNow)
        {
            if (line.IsActiveAndEnabled)
            {
                line.UpdateLine();
            }
        }

        _lineVisualsNow.Clear();
    }

    private void Guard(XRRayInteractor interactor)
    {
        try
        {
            interactor.Process(_interactables);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
