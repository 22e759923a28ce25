/*
 * Decodes the pair from the device's current state on each call.
 */
using System.Numerics;

namespace HalvoCompanion.Platform.Input;

/// <summary>Two 32-bit floats: x, y.</summary>
public sealed class Vector2Control : InputControl
{
    internal Vector2Control(InputDevice device, InputControlItem item)
        : base(device, item)
    {
    }

    public Vector2 ReadValue()
    {
        var s = Device.CurrentState;
        // Y starts 4 bytes after x, one float's width.
        return new Vector2(ReadFloat(s, 0), ReadFloat(s, 4));
    }
}
