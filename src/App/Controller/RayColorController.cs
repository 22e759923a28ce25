/*
 * Recolours the ray's line as selections begin and end, by assigning whole gradients to the line
 * visual. Awake finds the interactor and the visual; Start remembers the visual's own gradients,
 * then applies whichever custom ones are switched on. From OnEnable to OnDisable the interactor's
 * select events drive the rest: entering puts the select colour in the valid slot, exiting puts
 * the resting gradients back.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// Sets the ray line's gradients: custom ones if chosen, and the select colour for the valid gradient
/// while the ray holds a selection. It swaps gradient objects and never changes their keys.
/// </summary>
#pragma warning disable IDE1006
public sealed class RayColorController : Component
{
    // Set by the scene.
    internal Gradient? selectColor;
    internal bool isCustomValidColor;
    internal Gradient? customValidColor;
    internal bool isCustomInvalidColor;
    internal Gradient? customInvalidColor;

    private XRRayInteractor? _interactor;
    private XRInteractorLineVisual? _lineVisual;
    private Gradient? _validBaseColor;
    private Gradient? _invalidBaseColor;

    protected override void Awake()
    {
        _interactor = GetComponent<XRRayInteractor>();
        _lineVisual = GetComponent<XRInteractorLineVisual>();
    }

    protected override void Start()
    {
        if (_lineVisual is null)
        {
            return;
        }

        // Read before the assignments below, so these hold the visual's own gradients rather than
        // the custom ones; a select exit falls back to them.
        _validBaseColor = _lineVisual.ValidColorGradient;
        _invalidBaseColor = _lineVisual.InvalidColorGradient;
        if (isCustomValidColor)
        {
            _lineVisual.ValidColorGradient = customValidColor!;
        }

        if (isCustomInvalidColor)
        {
            _lineVisual.InvalidColorGradient = customInvalidColor!;
        }
    }

    protected override void OnEnable()
    {
        // The select handlers use the line visual without a null check, so they are attached only
        // when both components were found.
        if (_lineVisual is null || _interactor is null)
        {
            return;
        }

        _interactor.SelectEntered.AddListener(OnSelectEntered);
        _interactor.SelectExited.AddListener(OnSelectExited);
    }

    protected override void OnDisable()
    {
        if (_interactor is null)
        {
            return;
        }

        _interactor.SelectEntered.RemoveListener(OnSelectEntered);
        _interactor.SelectExited.RemoveListener(OnSelectExited);
    }

    private void OnSelectEntered(SelectEnterEventArgs args) => _lineVisual!.ValidColorGradient = selectColor!;

    /// <summary>
    /// Both flags are read again at each exit, so one changed after Start takes effect here.
    /// </summary>
    private void OnSelectExited(SelectExitEventArgs args)
    {
        _lineVisual!.ValidColorGradient = isCustomValidColor ? customValidColor! : _validBaseColor!;
        _lineVisual.InvalidColorGradient = isCustomInvalidColor ? customInvalidColor! : _invalidBaseColor!;
    }
}
#pragma warning restore IDE1006
