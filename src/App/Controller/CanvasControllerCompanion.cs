using System.Numerics;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// Feeds the virtual controller from the phone's on-screen controls: keeps the current state record,
/// changes it on touchpad and menu-button events, and queues the whole record after each change.
/// </summary>
public sealed class CanvasControllerCompanion : Component
{
    private const int MenuBit = 1 << 0;
    private const int TouchpadBit = 1 << 1;

#pragma warning disable IDE1006
    private CanvasControllerCompanionInputDeviceState deviceState = Reset();
#pragma warning restore IDE1006
    private InputSystem? _input;
    private bool _warnedNoDevice;

    /// <summary>Raised on every touchpad release, before the released state is queued.</summary>
    public EngineEvent OnTouchpadEnd { get; } = new();

    /// <summary>The record as the component holds it now, for views of the controller.</summary>
    internal CanvasControllerCompanionInputDeviceState DeviceState => deviceState;

    /// <summary>Touchpad phase 0 releases, any other value presses; the position is stored whatever the phase.</summary>
    public void SendTouchpadEvent(int phase, Vector2 position)
    {
        CheckThread();
        if (phase != 0)
        {
            deviceState.buttons |= TouchpadBit;
        }
        else
        {
            deviceState.buttons &= ~TouchpadBit;
            OnTouchpadEnd.Invoke();
        }

        deviceState.touchpadPosition = position;
        Send();
    }

    public void SendMenuButtonEvent(int phase)
    {
        CheckThread();
        if (phase != 0)
        {
            deviceState.buttons |= MenuBit;
        }
        else
        {
            deviceState.buttons &= ~MenuBit;
        }

        Send();
    }

    /// <summary>Shuts the XR loader down, then quits.</summary>
    public void Quit()
    {
        XRQuit.DeinitializeLoaderAndQuit(Engine);
    }

    protected override void Awake()
    {
        deviceState = Reset();
        _input = InputSystem.For(Engine);
    }

    private static CanvasControllerCompanionInputDeviceState Reset() => new() { trackingState = 1 };

    private void Send()
    {
        _input ??= InputSystem.For(Engine);
        var device = _input.GetDevice<CanvasControllerCompanionInputDevice>();
        if (device is null)
        {
            if (!_warnedNoDevice)
            {
                _warnedNoDevice = true;
                Log.Warning("The phone's controls reach no controller: the input system has no CanvasControllerCompanionInputDevice.");
            }

            return;
        }

        _input.QueueStateEvent(device, deviceState, -1);
    }
}
