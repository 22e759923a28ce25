namespace HalvoCompanion.Platform.Input;

/// <summary>
/// Declares a control on a field of a state record. A field may carry several (one per bit of a
/// button field). Without a layout the control's kind follows the field's type.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class InputControlAttribute : Attribute
{
    /// <summary>The control's name; the field's name when empty.</summary>
    public string? Name { get; set; }

    public string? DisplayName { get; set; }

    /// <summary>"Button", "Vector2", "Vector3", "Quaternion" or "Integer".</summary>
    public string? Layout { get; set; }

    /// <summary>For a button: the bit of the field it reads; −1 for none (bit 0).</summary>
    public int Bit { get; set; } = -1;
}
