/*
 * Wraps an int as a Java object whose number getters return it boxed as int, double or float.
 */
using System.Globalization;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>A java.lang.Integer.</summary>
internal sealed class JavaInteger(int value) : JavaObject("java.lang.Integer")
{
    /// <summary>
    /// The casts fix the boxed type, so a caller may unbox doubleValue straight to double.
    /// </summary>
    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("intValue", 0) => value,
        ("doubleValue", 0) => (double)value,
        ("floatValue", 0) => (float)value,
        _ => base.Invoke(method, args),
    };

    protected override string JavaToString() => value.ToString(CultureInfo.InvariantCulture);
}
