/*
 * Wraps an enumeration value as a Java object that answers getCode with the number and prints as
 * its digits.
 */
using System.Globalization;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's enumeration objects: a code of one of its enumerations.</summary>
internal sealed class CodedValue(string enumName, int code) : JavaObject(LibraryNames.Package + ".enums." + enumName)
{
    public int Code { get; } = code;

    /// <summary>
    /// The C# enum's type name becomes part of the Java class name, so renaming the enum changes
    /// it. ResultCode.GlassNotConnected gives class "enums.ResultCode" under the package, code 5.
    /// </summary>
    public static CodedValue Of<TEnum>(TEnum value)
        where TEnum : struct, Enum =>
        new(typeof(TEnum).Name, Convert.ToInt32(value, CultureInfo.InvariantCulture));

    public static CodedValue OnOff(string enumName, bool on) => new(enumName, on ? 1 : 0);

    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("getCode", 0) => Code,
        _ => base.Invoke(method, args),
    };

    protected override string JavaToString() => Code.ToString(CultureInfo.InvariantCulture);
}
