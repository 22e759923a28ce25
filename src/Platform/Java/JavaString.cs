/*
 * Wraps a C# string so that JavaRuntime.GetStaticObject can return a string field as a JavaObject.
 */
namespace HalvoCompanion.Platform.Java;

/// <summary>A java.lang.String handed out as an object.</summary>
public sealed class JavaString : JavaObject
{
    public JavaString(string value)
        : base("java.lang.String")
    {
        ArgumentNullException.ThrowIfNull(value);
        Value = value;
    }

    public string Value { get; }

    /// <summary>
    /// The inherited Invoke answers "toString" with this, so callers get the bare text.
    /// </summary>
    protected override string JavaToString() => Value;
}
