/*
 * Swaps a material's colour when a hover starts and puts the saved one back when it ends. The
 * interactable and renderer are looked up on the same object, and without either one nothing
 * changes. The handlers share _lit and _normal: the saved colour counts only while _lit is true.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Scenes;

/// <summary>Lightens its object's colour while a ray hovers it, so the user sees what a tap would select.</summary>
public sealed class HoverHighlight : Component
{
    private XRBaseInteractable? _interactable;
    private MeshRenderer? _renderer;
    private Color _normal;
    private bool _lit;

    /// <summary>How far towards white the colour goes while hovered.</summary>
    public float Lighten = 0.45f;

    protected override void Awake()
    {
        _interactable = GetComponent<XRBaseInteractable>();
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void OnEnable()
    {
        _interactable?.HoverEntered.AddListener(OnHoverEntered);
        _interactable?.HoverExited.AddListener(OnHoverExited);
    }

    protected override void OnDisable()
    {
        _interactable?.HoverEntered.RemoveListener(OnHoverEntered);
        _interactable?.HoverExited.RemoveListener(OnHoverExited);
        // With the listeners gone no exit event arrives, so a cube disabled while hovered is
        // restored here; if unlit, this does nothing.
        OnHoverExited(null);
    }

    private void OnHoverEntered(HoverEnterEventArgs args)
    {
        // A repeated enter must not save the lightened colour as the normal one.
        if (_renderer?.Material is { } material && !_lit)
        {
            _lit = true;
            _normal = material.Color;
            material.Color = Color.Lerp(_normal, Color.White, Lighten);
        }
    }

    private void OnHoverExited(HoverExitEventArgs? args)
    {
        if (_lit && _renderer?.Material is { } material)
        {
            _lit = false;
            material.Color = _normal;
        }
    }
}
