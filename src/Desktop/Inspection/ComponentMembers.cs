using System.Collections.Concurrent;
using System.Reflection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// The members of a component type the inspector shows, found once per type: its scene settings first, in the order the
/// setting layer lists them, then as state its other public fields and readable properties and those of its bases up to
/// <see cref="Component"/> (base types first), events and handlers left out, and what reading would change (<see cref="NotInspectedAttribute"/>).
/// </summary>
internal static class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> ByType = new();
    private static readonly ConcurrentDictionary<SettingField, Func<MemberReader>> SettingReaders = new();

    public static IReadOnlyList<Member> Of(Type type) => ByType.GetOrAdd(type, Find);

    public static List<MemberValue> Values(Type type)
    {
        var settings = SettingField.Of(type);
        var members = Of(type);
        var values = new List<MemberValue>(settings.Count + members.Count);
        foreach (var field in settings)
        {
            values.Add(new MemberValue(field.Name, MemberKind.Setting, field.ValueType, SettingReaders.GetOrAdd(field, f => MemberReader.Factory(f.Field))(), field.Format, field));
        }

        foreach (var m in members)
        {
            if (!IsSetting(settings, m.Name))
            {
                values.Add(new MemberValue(m.Name, MemberKind.State, m.ValueType, m.NewReader(), StateText.Of));
            }
        }

        return values;
    }

    private static bool IsSetting(IReadOnlyList<SettingField> settings, string name)
    {
        foreach (var field in settings)
        {
            if (field.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static List<Member> Find(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        var found = new List<Member>();
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Own))
            {
                if (Shown(field.FieldType) && !field.IsDefined(typeof(NotInspectedAttribute)))
                {
                    found.Add(new Member(field.Name, field.FieldType, MemberReader.Factory(field)));
                }
            }

            foreach (var property in t.GetProperties(Own))
            {
                if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && Shown(property.PropertyType)
                    && !property.IsDefined(typeof(NotInspectedAttribute)))
                {
                    found.Add(new Member(property.Name, property.PropertyType, MemberReader.Factory(property)));
                }
            }
        }

        return found;
    }

    // Events and handlers have no value a person reads; a by-reference value or a pointer cannot be boxed.
    private static bool Shown(Type type) =>
        !typeof(Delegate).IsAssignableFrom(type) && !type.IsByRef && !type.IsByRefLike && !type.IsPointer && !type.IsFunctionPointer && !IsEngineEvent(type);

    private static bool IsEngineEvent(Type type) =>
        type == typeof(EngineEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EngineEvent<>));

    internal sealed record Member(string Name, Type ValueType, Func<MemberReader> NewReader);
}
