/*
 * Turns a device class into a checked description of its state bytes, using reflection.
 * FromDeviceType is the way in, as the constructor is private: it validates the class and its
 * record, gathers an item per control attribute, sorts them and checks that each fits in the
 * record. Mistakes in a declaration therefore surface as ArgumentException while the layout is
 * built, before InputControl.Create turns an item into a control that reads state.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HalvoCompanion.Platform.Input;

/// <summary>
/// A device layout built from a device class: its state record's format code and size, and one
/// control per control attribute on the record's fields, at the field's offset.
/// </summary>
public sealed class InputControlLayout
{
    private InputControlLayout(string name, Type deviceType, Type stateType, FourCC format, int stateSize, IReadOnlyList<InputControlItem> controls)
    {
        Name = name;
        DeviceType = deviceType;
        StateType = stateType;
        Format = format;
        StateSize = stateSize;
        Controls = controls;
    }

    /// <summary>The name the layout is registered under: the device class's own name.</summary>
    public string Name { get; }

    public Type DeviceType { get; }

    public Type StateType { get; }

    public FourCC Format { get; }

    public int StateSize { get; }

    public IReadOnlyList<InputControlItem> Controls { get; }

    public static InputControlLayout FromDeviceType(Type deviceType)
    {
        ArgumentNullException.ThrowIfNull(deviceType);
        if (!deviceType.IsAssignableTo(typeof(InputDevice)) || deviceType.IsAbstract)
        {
            throw new ArgumentException($"'{deviceType.Name}' is not a device class: a layout is made from a concrete class derived from InputDevice.");
        }

        var stateType = deviceType.GetCustomAttribute<InputControlLayoutAttribute>()?.StateType
            ?? throw new ArgumentException($"Device class '{deviceType.Name}' names no state record: give it [InputControlLayout(StateType = ...)].");
        // Controls read raw bytes at fixed offsets, so the record needs declared offsets and must
        // hold no references.
        if (!stateType.IsValueType || !stateType.IsAssignableTo(typeof(IInputStateTypeInfo)) || !stateType.IsExplicitLayout || !IsUnmanaged(stateType))
        {
            throw new ArgumentException($"State record '{stateType.Name}' of '{deviceType.Name}' must be a struct with an explicit layout, no references in it, that implements IInputStateTypeInfo.");
        }

        // The format is an instance property, so a record has to be created just to read it.
        var record = (IInputStateTypeInfo)Activator.CreateInstance(stateType)!;
        int size = Marshal.SizeOf(stateType);
        var controls = new List<InputControlItem>();
        foreach (var field in stateType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            int offset = field.GetCustomAttribute<FieldOffsetAttribute>()?.Value ?? (int)Marshal.OffsetOf(stateType, field.Name);
            // A field without the attribute adds no control, which leaves room for padding or
            // private data.
            foreach (var attribute in field.GetCustomAttributes<InputControlAttribute>())
            {
                string name = string.IsNullOrEmpty(attribute.Name) ? field.Name : attribute.Name;
                // A named layout wins over the field's type, so a button on an int field must say
                // "Button" or it becomes an "Integer".
                string layout = attribute.Layout ?? LayoutOf(field.FieldType, stateType, name);
                controls.Add(new InputControlItem(name, attribute.DisplayName ?? name, layout, offset, attribute.Bit < 0 ? 0 : attribute.Bit));
            }
        }

        // Reflection promises no field order, so sorting keeps the list predictable: offset 4 bit
        // 0, offset 4 bit 1, then offset 8.
        controls.Sort(static (a, b) => a.Offset != b.Offset ? a.Offset.CompareTo(b.Offset) : a.Bit.CompareTo(b.Bit));
        foreach (var c in controls)
        {
            // A Vector3 at offset 4 of a 16-byte record ends at 16 and passes; at offset 8 it
            // would end at 20 and throws. SizeOf also throws here for an unknown layout name.
            if (c.Offset + SizeOf(c.Layout, stateType, c.Name) > size)
            {
                throw new ArgumentException($"Control '{c.Name}' of '{stateType.Name}' reads past the end of the {size}-byte record.");
            }
        }

        return new InputControlLayout(deviceType.Name, deviceType, stateType, record.format, size, controls);
    }

    /// <summary>
    /// Bytes a control reads. A button takes 4 because it loads the whole 32-bit field before
    /// testing its bit. A new layout needs a case here and in InputControl.Create.
    /// </summary>
    internal static int SizeOf(string layout, Type stateType, string control) => layout switch
    {
        "Button" or "Integer" => 4,
        "Vector2" => 8,
        "Vector3" => 12,
        "Quaternion" => 16,
        _ => throw new ArgumentException($"Control '{control}' of '{stateType.Name}' has layout '{layout}', which this input system does not know."),
    };

    /// <summary>
    /// Only exact type matches count: a float or uint field throws unless its attribute names a
    /// layout.
    /// </summary>
    private static string LayoutOf(Type fieldType, Type stateType, string control) =>
        fieldType == typeof(Vector2) ? "Vector2"
        : fieldType == typeof(Vector3) ? "Vector3"
        : fieldType == typeof(Quaternion) ? "Quaternion"
        : fieldType == typeof(int) ? "Integer"
        : throw new ArgumentException($"Control '{control}' of '{stateType.Name}' names no layout and its field type {fieldType.Name} gives none.");

    /// <summary>
    /// The runtime's check is generic and takes no Type argument, so it is closed over the type by
    /// reflection. It also finds references nested inside struct fields.
    /// </summary>
    private static bool IsUnmanaged(Type type) =>
        !(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;
}
