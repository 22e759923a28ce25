namespace HalvoCompanion.Platform.Input;

/// <summary>A button: one bit of a 32-bit field. "This frame" compares with the state before this frame's events.</summary>
public sealed class ButtonControl : InputControl
{
    internal ButtonControl(InputDevice device, InputControlItem item)
        : base(device, item) => Bit = item.Bit;

    public int Bit { get; }

    public bool IsPressed => IsSet(Device.CurrentState);

    public bool WasPressedThisFrame => IsSet(Device.CurrentState) && !IsSet(Device.PreviousState);

    public bool WasReleasedThisFrame => !IsSet(Device.CurrentState) && IsSet(Device.PreviousState);

    /// <summary>1 while pressed, else 0.</summary>
    public float ReadValue() => IsPressed ? 1f : 0f;

    private bool IsSet(ReadOnlySpan<byte> state) => (ReadInt(state) & (1 << Bit)) != 0;
}
