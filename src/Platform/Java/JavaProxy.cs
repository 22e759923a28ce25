using System.Collections.Concurrent;
using System.Reflection;

namespace HalvoCompanion.Platform.Java;

/// <summary>
/// A C# class that implements a Java interface. The Java side calls it by method name: the call goes to the
/// public instance method of the same name and number of parameters, with Java objects (null for a Java null)
/// and ints as arguments. A method the class lacks raises the bridge error. Errors of the method go back to
/// the Java side's call unchanged.
/// </summary>
public abstract class JavaProxy : JavaObject
{
    private static readonly ConcurrentDictionary<(Type Type, string Method, int Arity), MethodInfo?> Methods = new();

    protected JavaProxy(string javaInterface)
        : base(javaInterface)
    {
    }

    protected override object? Invoke(string method, object?[] args)
    {
        var target = Methods.GetOrAdd((GetType(), method, args.Length), static key => Find(key.Type, key.Method, key.Arity));
        if (target is null)
        {
            return base.Invoke(method, args);
        }

        var parameters = target.GetParameters();
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            bool fits = args[i] is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(args[i]);
            if (!fits)
            {
                throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{method}: argument {i} does not fit the implementing method");
            }
        }

        return target.Invoke(this, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
    }

    private static MethodInfo? Find(Type type, string method, int arity) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == method && m.GetParameters().Length == arity && m.DeclaringType != typeof(object));
}
