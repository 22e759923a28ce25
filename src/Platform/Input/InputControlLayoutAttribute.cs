namespace HalvoCompanion.Platform.Input;

/// <summary>On a device class: the state record whose fields make up the device's controls.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class InputControlLayoutAttribute : Attribute
{
    public Type? StateType { get; set; }
}
