using System.Collections.Concurrent;

namespace HalvoCompanion.Platform.Java;

/// <summary>A class of the desktop Java runtime: its full name, how to construct it, and its static fields.</summary>
public sealed class JavaClass
{
    private readonly Func<object?[], JavaObject>? _constructor;
    private readonly ConcurrentDictionary<string, object?> _statics = new(StringComparer.Ordinal);

    /// <param name="name">Full Java name, for example "com.example.Library".</param>
    /// <param name="constructor">Builds an instance from the constructor's arguments; null for a class that cannot be instantiated.</param>
    public JavaClass(string name, Func<object?[], JavaObject>? constructor)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _constructor = constructor;
    }

    public string Name { get; }

    public void SetStatic(string field, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        _statics[field] = value;
    }

    internal object? GetStatic(string field) =>
        _statics.TryGetValue(field, out var value) ? value : throw JavaException.NoSuchField(Name, field);

    internal JavaObject Construct(object?[] args)
    {
        if (_constructor is null)
        {
            throw new JavaException("java.lang.InstantiationException", Name);
        }

        return _constructor(args) ?? throw new JavaException("java.lang.InstantiationException", $"{Name} gave no object");
    }
}
