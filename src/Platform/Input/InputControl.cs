/*
 * Ties a named piece of a device's state record to typed reads. Create picks the subclass from the
 * item's layout name, and the subclass decodes bytes through ReadInt or ReadFloat from whichever
 * state it passes in, so one control can read both the current and the previous state.
 */
using System.Buffers.Binary;

namespace HalvoCompanion.Platform.Input;

/// <summary>A control of a device: it reads its value from the device's current state at its offset.</summary>
public abstract class InputControl
{
    private protected InputControl(InputDevice device, InputControlItem item)
    {
        Device = device;
        Name = item.Name;
        DisplayName = item.DisplayName;
        Layout = item.Layout;
        Offset = item.Offset;
        Path = $"/{device.Name}/{item.Name}";
    }

    public InputDevice Device { get; }

    public string Name { get; }

    public string DisplayName { get; }

    public string Layout { get; }

    /// <summary>Byte offset in the device's state record.</summary>
    public int Offset { get; }

    public string Path { get; }

    public override string ToString() => $"{Layout}:{Path}";

    /// <summary>
    /// The names match case-sensitively and must stay in step with InputControlLayout.SizeOf, which
    /// rejects an unknown one earlier.
    /// </summary>
    internal static InputControl Create(InputDevice device, InputControlItem item) => item.Layout switch
    {
        "Button" => new ButtonControl(device, item),
        "Vector2" => new Vector2Control(device, item),
        "Vector3" => new Vector3Control(device, item),
        "Quaternion" => new QuaternionControl(device, item),
        "Integer" => new IntegerControl(device, item),
        _ => throw new ArgumentException($"Control '{item.Name}' has layout '{item.Layout}', which this input system does not know."),
    };

    /// <summary>
    /// Counts at in bytes from the control's start: Offset 12 with at 4 reads bytes 16 to 19. A
    /// span too short for that throws.
    /// </summary>
    private protected int ReadInt(ReadOnlySpan<byte> state, int at = 0) => BinaryPrimitives.ReadInt32LittleEndian(state[(Offset + at)..]);

    private protected float ReadFloat(ReadOnlySpan<byte> state, int at) => BinaryPrimitives.ReadSingleLittleEndian(state[(Offset + at)..]);
}
