namespace HalvoCompanion.Platform.Java;

/// <summary>
/// A Java object as the bridge hands it out. Absent (a Java null) is a null reference; calls go through
/// <see cref="JavaCalls"/>, which raise <see cref="JavaNullReferenceException"/> on an absent object.
/// In the desktop runtime the Java side is written in C#: a class answers calls by overriding <see cref="Invoke"/>.
/// </summary>
public abstract class JavaObject
{
    protected JavaObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>Full Java name of the object's class (or of the interface a proxy implements).</summary>
    public string ClassName { get; }

    /// <summary>
    /// Answers a call by method name. Arguments are ints, booleans, strings, Java objects or null; the
    /// answer is the same kinds, or null for void. Throw <see cref="JavaException"/> for a Java-side failure.
    /// May be called on any thread.
    /// </summary>
    protected virtual object? Invoke(string method, object?[] args)
    {
        if (method == "toString" && args.Length == 0)
        {
            return JavaToString();
        }

        throw JavaException.NoSuchMethod(ClassName, method, args.Length);
    }

    internal object? Dispatch(string method, object?[] args) => Invoke(method, args);

    /// <summary>What the Java side's toString gives.</summary>
    protected virtual string JavaToString() => $"{ClassName}@{GetHashCode():x}";

    public override string ToString() => JavaToString();
}
