using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.Settings;

/// <summary>A field of a component type marked as a scene setting: its kind, the text of its values, and reading and writing it.</summary>
public sealed class SettingField
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SettingField>> ByType = new();
    private readonly FieldInfo _field;

    private SettingField(Type component, FieldInfo field, SettingKind kind, SceneSettingAttribute mark)
    {
        ComponentType = component;
        _field = field;
        Kind = kind;
        Min = mark.Min;
        Max = mark.Max;
    }

    public Type ComponentType { get; }

    /// <summary>The component's name in a setting's name: its type's name.</summary>
    public string Component => ComponentType.Name;

    public string Name => _field.Name;

    public SettingKind Kind { get; }

    public Type ValueType => _field.FieldType;

    /// <summary>The component's field itself, for readers that compile a getter of their own.</summary>
    public FieldInfo Field => _field;

    /// <summary>The least value of a number; NaN for none.</summary>
    public double Min { get; }

    public double Max { get; }

    /// <summary>The kind in the words of the settings' list: <c>float 0..1</c>, <c>vector3</c>, <c>enum DisplayMode: None|Left</c>.</summary>
    public string TypeText => Kind switch
    {
        SettingKind.Text => "string",
        SettingKind.Boolean => "bool",
        SettingKind.Integer => "int" + RangeText,
        SettingKind.Number => "float" + RangeText,
        SettingKind.Vector2 => "vector2",
        SettingKind.Vector3 => "vector3",
        SettingKind.Vector4 => "vector4",
        SettingKind.Colour => "colour",
        _ => $"enum {ValueType.Name}: {string.Join('|', Enum.GetNames(ValueType))}",
    };

    private string RangeText => double.IsNaN(Min) && double.IsNaN(Max)
        ? ""
        : string.Create(CultureInfo.InvariantCulture, $" {(double.IsNaN(Min) ? "" : Min)}..{(double.IsNaN(Max) ? "" : Max)}");

    /// <summary>The settings of a component type (its own and inherited), in declaration order; empty for a type with none.</summary>
    public static IReadOnlyList<SettingField> Of(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return ByType.GetOrAdd(componentType, Find);
    }

    public object? Get(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return _field.GetValue(component);
    }

    /// <summary>Writes a value made by <see cref="Parse"/>.</summary>
    public void Set(Component component, object value)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Engine.CheckThread();
        _field.SetValue(component, value);
    }

    /// <summary>The value a text stands for; throws <see cref="FormatException"/> saying what the setting takes.</summary>
    public object Parse(string text) => SettingValueText.Parse(this, text);

    /// <summary>The text of a value, as <see cref="Parse"/> reads it back.</summary>
    public string Format(object? value) => SettingValueText.Format(Kind, value);

    private static List<SettingField> Find(Type type)
    {
        var found = new List<SettingField>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            chain.Push(t);
        }

        // Base types first, so a field keeps its place under every type that inherits it.
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<SceneSettingAttribute>() is not { } mark)
                {
                    continue;
                }

                var kind = KindOf(field.FieldType)
                    ?? throw new InvalidOperationException($"{t.Name}.{field.Name} is marked as a scene setting, but a {field.FieldType.Name} cannot be one.");
                if (field.IsInitOnly)
                {
                    throw new InvalidOperationException($"{t.Name}.{field.Name} is marked as a scene setting, but it is read-only.");
                }

                found.Add(new SettingField(type, field, kind, mark));
            }
        }

        return found;
    }

    private static SettingKind? KindOf(Type type) => type switch
    {
        _ when type == typeof(string) => SettingKind.Text,
        _ when type == typeof(bool) => SettingKind.Boolean,
        _ when type == typeof(int) => SettingKind.Integer,
        _ when type == typeof(float) => SettingKind.Number,
        _ when type == typeof(Vector2) => SettingKind.Vector2,
        _ when type == typeof(Vector3) => SettingKind.Vector3,
        _ when type == typeof(Vector4) => SettingKind.Vector4,
        _ when type == typeof(Color) => SettingKind.Colour,
        { IsEnum: true } => SettingKind.Enumeration,
        _ => null,
    };
}
