using System.Linq.Expressions;
using System.Reflection;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// Reads one member of one component and says whether it changed since the last read. The value is read and compared
/// at its own type and boxed only when it changed, so the values of an inspected object that stand still cost nothing.
/// </summary>
internal abstract class MemberReader
{
    private static readonly MethodInfo TypedFactory =
        typeof(MemberReader).GetMethod(nameof(FactoryOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The value as last read, boxed; null before the first read.</summary>
    public abstract object? Value { get; }

    /// <summary>Reads the value; true at the first read and whenever it differs from the last. What a getter throws passes through.</summary>
    public abstract bool Read(Component component);

    /// <summary>Makes the readers of an instance field or property: its getter is compiled once, here, at the member's own type.</summary>
    public static Func<MemberReader> Factory(MemberInfo member)
    {
        var (declaring, type) = member switch
        {
            FieldInfo f => (f.DeclaringType!, f.FieldType),
            PropertyInfo p => (p.DeclaringType!, p.PropertyType),
            _ => throw new ArgumentException($"{member.Name} is neither a field nor a property.", nameof(member)),
        };
        var component = Expression.Parameter(typeof(Component), "component");
        var typed = Expression.Convert(component, declaring);
        Expression access = member is FieldInfo field ? Expression.Field(typed, field) : Expression.Property(typed, (PropertyInfo)member);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(Component), type), access, component).Compile();
        return (Func<MemberReader>)TypedFactory.MakeGenericMethod(type).Invoke(null, [getter])!;
    }

    private static Func<MemberReader> FactoryOf<T>(Delegate getter)
    {
        var read = (Func<Component, T>)getter;
        return () => new Typed<T>(read);
    }

    private sealed class Typed<T>(Func<Component, T> read) : MemberReader
    {
        private T _last = default!;
        private bool _read;
        private object? _boxed;

        public override object? Value => _boxed;

        public override bool Read(Component component)
        {
            T value = read(component);
            if (_read && EqualityComparer<T>.Default.Equals(value, _last))
            {
                return false;
            }

            _last = value;
            _read = true;
            _boxed = value;
            return true;
        }
    }
}
