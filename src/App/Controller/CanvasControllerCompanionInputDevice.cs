using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// The phone's screen as an XR controller in the input system. Exactly one exists from before the
/// first scene on; its six controls read <see cref="CanvasControllerCompanionInputDeviceState"/>.
/// </summary>
[InputControlLayout(StateType = typeof(CanvasControllerCompanionInputDeviceState))]
#pragma warning disable IDE1006 // the properties carry the controls' names
public class CanvasControllerCompanionInputDevice : InputDevice
{
    public ButtonControl buttonMenu { get; private set; } = null!;

    public ButtonControl touchpadClick { get; private set; } = null!;

    public Vector2Control touchpadPosition { get; private set; } = null!;

    public Vector3Control devicePosition { get; private set; } = null!;

    public QuaternionControl deviceRotation { get; private set; } = null!;

    public IntegerControl trackingState { get; private set; } = null!;
#pragma warning restore IDE1006

    /// <summary>
    /// The class set-up's trigger, run by the engine before the first scene. Each engine stands for one
    /// run of the app, so the set-up belongs to the engine's input system, not to the process's statics.
    /// </summary>
    public static void InitializeInPlayer(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SetUp(InputSystem.For(engine));
    }

    /// <summary>Registers the layout and adds one device unless one of this class (or a derived one) is there.</summary>
    internal static void SetUp(InputSystem input)
    {
        input.RegisterLayout<CanvasControllerCompanionInputDevice>();
        foreach (var device in input.Devices)
        {
            if (device is CanvasControllerCompanionInputDevice)
            {
                return;
            }
        }

        input.AddDevice<CanvasControllerCompanionInputDevice>();
    }

    protected override void FinishSetup()
    {
        base.FinishSetup();
        buttonMenu = GetChildControl<ButtonControl>("buttonMenu");
        touchpadClick = GetChildControl<ButtonControl>("touchpadClick");
        touchpadPosition = GetChildControl<Vector2Control>("touchpadPosition");
        devicePosition = GetChildControl<Vector3Control>("devicePosition");
        deviceRotation = GetChildControl<QuaternionControl>("deviceRotation");
        trackingState = GetChildControl<IntegerControl>("trackingState");
    }
}
