using System.Numerics;

namespace HalvoCompanion.Platform.Input;

/// <summary>Four 32-bit floats: x, y, z, w, read as they are (not normalised).</summary>
public sealed class QuaternionControl : InputControl
{
    internal QuaternionControl(InputDevice device, InputControlItem item)
        : base(device, item)
    {
    }

    public Quaternion ReadValue()
    {
        var s = Device.CurrentState;
        return new Quaternion(ReadFloat(s, 0), ReadFloat(s, 4), ReadFloat(s, 8), ReadFloat(s, 12));
    }
}
