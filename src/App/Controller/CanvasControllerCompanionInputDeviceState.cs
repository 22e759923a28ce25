using System.Numerics;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.App.Controller;

/// <summary>
/// The virtual controller's state: the exact 44-byte little-endian image that the input system reads
/// as the device's state, format "MYDV".
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 44)]
#pragma warning disable IDE1006 // the record's field names are the controls' names
public struct CanvasControllerCompanionInputDeviceState : IInputStateTypeInfo
{
    /// <summary>"MYDV": 0x4D594456.</summary>
    public static readonly FourCC Format = new('M', 'Y', 'D', 'V');

    /// <summary>Bit 0: menu button held; bit 1: touchpad pressed. Every other bit stays 0.</summary>
    [InputControl(Name = "buttonMenu", DisplayName = "Menu", Layout = "Button", Bit = 0)]
    [InputControl(Name = "touchpadClick", DisplayName = "Touchpad Click", Layout = "Button", Bit = 1)]
    [FieldOffset(0)]
    public int buttons;

    [InputControl(Name = "touchpadPosition", DisplayName = "Touchpad", Layout = "Vector2")]
    [FieldOffset(4)]
    public Vector2 touchpadPosition;

    [InputControl(Name = "devicePosition", DisplayName = "Device Position")]
    [FieldOffset(12)]
    public Vector3 devicePosition;

    [InputControl(Name = "deviceRotation", DisplayName = "Device Rotation")]
    [FieldOffset(24)]
    public Quaternion deviceRotation;

    [InputControl(Name = "trackingState", DisplayName = "Tracking State", Layout = "Integer")]
    [FieldOffset(40)]
    public int trackingState;

    public readonly FourCC format => Format;
}
#pragma warning restore IDE1006
