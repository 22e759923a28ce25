/*
 * Decodes the device's current state on each call, so queued events show only once applied.
 */
using System.Numerics;

namespace HalvoCompanion.Platform.Input;

/// <summary>Three 32-bit floats: x, y, z.</summary>
public sealed class Vector3Control : InputControl
{
    internal Vector3Control(InputDevice device, InputControlItem item)
        : base(device, item)
    {
    }

    public Vector3 ReadValue()
    {
        var s = Device.CurrentState;
        // Offsets step by one 4-byte float.
        return new Vector3(ReadFloat(s, 0), ReadFloat(s, 4), ReadFloat(s, 8));
    }
}
