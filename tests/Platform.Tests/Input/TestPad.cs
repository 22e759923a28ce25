/*
 * Supplies the state records and devices that InputSystemTests registers, adds and queues. The
 * attributes and offsets on TestPadState define the controls, and the layout test spells them out,
 * so a changed field needs a changed expectation there.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Platform.Tests.Input;

/// <summary>A small pad whose record has a gap, two buttons in one field and every control kind.</summary>
[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct TestPadState : IInputStateTypeInfo
{
    public static readonly FourCC Format = new('T', 'P', 'A', 'D');

    /// <summary>
    /// Two controls read one integer: south is value 1, east is value 8, and 9 presses both.
    /// </summary>
    [InputControl(Name = "south", DisplayName = "South", Layout = "Button", Bit = 0)]
    [InputControl(Name = "east", DisplayName = "East", Layout = "Button", Bit = 3)]
    [FieldOffset(0)]
    public int buttons;

    [InputControl(DisplayName = "Stick", Layout = "Vector2")]
    [FieldOffset(8)]
    public Vector2 stick;

    /// <summary>
    /// Without a Layout, the kind follows from the field's type.
    /// </summary>
    [InputControl(DisplayName = "Place")]
    [FieldOffset(16)]
    public Vector3 place;

    [InputControl(DisplayName = "Turn")]
    [FieldOffset(28)]
    public Quaternion turn;

    [InputControl(DisplayName = "Mode", Layout = "Integer")]
    [FieldOffset(44)]
    public int mode;

    public readonly FourCC format => Format;
}

[InputControlLayout(StateType = typeof(TestPadState))]
public class TestPad : InputDevice
{
    public List<string> SetUpSaw { get; } = [];

    /// <summary>
    /// Copies the control names at this moment, so a test can tell whether they existed during
    /// set-up.
    /// </summary>
    protected override void FinishSetup()
    {
        base.FinishSetup();
        SetUpSaw.AddRange(AllControls.Select(c => c.Name));
    }
}

public sealed class DerivedTestPad : TestPad;

/// <summary>The same size as the pad's record, another format code.</summary>
[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct OtherState : IInputStateTypeInfo
{
    [FieldOffset(0)]
    public int buttons;

    public readonly FourCC format => new('O', 'T', 'H', 'R');
}
