using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.XR.Interaction;

/// <summary>
/// A tracked controller of the XR rig. Its pose comes from a transform (left as it is when none is
/// set), and its select from a bound button action.
/// </summary>
public class TrackedController : Component
{
    /// <summary>Where the controller's pose comes from each frame; set by the scene, may be empty.</summary>
    public Transform? poseSource;

    /// <summary>The button that selects; set by the scene, may be empty.</summary>
    public InputAction? selectAction;

    public bool IsSelectPressed => selectAction is { Enabled: true } a && a.IsPressed();

    public bool SelectPressedThisFrame => selectAction is { Enabled: true } a && a.WasPressedThisFrame();

    public bool SelectReleasedThisFrame => selectAction is { Enabled: true } a && a.WasReleasedThisFrame();

    protected override void OnEnable() => selectAction?.Enable(InputSystem.For(Engine));

    protected override void OnDisable() => selectAction?.Disable();

    protected override void Update()
    {
        if (IsAlive(poseSource))
        {
            Transform.Position = poseSource!.Position;
            Transform.Rotation = poseSource.Rotation;
        }
    }
}
