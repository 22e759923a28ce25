/*
 * Decodes the integer anew from the device's current state on each call, caching nothing.
 */
namespace HalvoCompanion.Platform.Input;

/// <summary>A 32-bit signed integer.</summary>
public sealed class IntegerControl : InputControl
{
    internal IntegerControl(InputDevice device, InputControlItem item)
        : base(device, item)
    {
    }

    public int ReadValue() => ReadInt(Device.CurrentState);
}
