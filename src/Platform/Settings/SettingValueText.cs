/*
 * Turns the text of a scene setting into a boxed value and back. Parse picks a reader by the
 * field's kind, and that reader either returns a value of the matching type or throws a
 * FormatException saying what the field takes and quoting the untrimmed text. Format goes the
 * other way, choosing by the value's own type. Nothing is kept between calls, and both directions
 * use the invariant culture so that a comma can only separate components.
 */
using System.Globalization;
using System.Numerics;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// The text of a setting's values, the same for reading and writing: numbers in invariant form, vectors and colours as
/// numbers joined by commas (a colour also as <c>#RRGGBB</c> or <c>#RRGGBBAA</c>), enumerations by name.
/// </summary>
internal static class SettingValueText
{
    /// <summary>
    /// Allows a sign, a decimal point and an exponent but no thousands separators, so "1e3" reads
    /// as 1000 and "1,000" fails.
    /// </summary>
    private const NumberStyles Numbers = NumberStyles.Float;

    public static object Parse(SettingField field, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Spaces are part of a text value, so only the other kinds are trimmed.
        string value = field.Kind == SettingKind.Text ? text : text.Trim();
        switch (field.Kind)
        {
            case SettingKind.Text:
                return value;
            case SettingKind.Boolean:
                return value.Equals("true", StringComparison.OrdinalIgnoreCase) ? true
                    : value.Equals("false", StringComparison.OrdinalIgnoreCase) ? false
                    : throw Wrong("true or false", text);
            case SettingKind.Integer:
                // Only a sign and digits pass: "3.0" fails, and so does a number too large for an
                // int, with the same message.
                return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int whole)
                    ? InRange(field, whole, text)
                    : throw Wrong("a whole number" + RangeWords(field), text);
            case SettingKind.Number:
                // TryParse accepts "NaN" and "Infinity", and gives infinity for a number too large
                // for a float, so finiteness needs its own test.
                return float.TryParse(value, Numbers, CultureInfo.InvariantCulture, out float number) && float.IsFinite(number)
                    ? InRange(field, number, text)
                    : throw Wrong("a number" + RangeWords(field), text);
            case SettingKind.Vector2:
                // Components returns exactly the count asked for or throws, so the pattern matches
                // whenever it returns; the same holds for the two cases below.
                return Components(value, 2, text) is [var x2, var y2] ? new Vector2(x2, y2) : default;
            case SettingKind.Vector3:
                return Components(value, 3, text) is [var x3, var y3, var z3] ? new Vector3(x3, y3, z3) : default;
            case SettingKind.Vector4:
                return Components(value, 4, text) is [var x4, var y4, var z4, var w4] ? new Vector4(x4, y4, z4, w4) : default;
            case SettingKind.Colour:
                return ParseColour(value, text);
            default:
                // Takes every kind without a case above, so the field's ValueType must be an enum
                // type here.
                return ParseEnum(field.ValueType, value, text);
        }
    }

    public static string Format(SettingKind kind, object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => Number(f),
        Vector2 v => $"{Number(v.X)},{Number(v.Y)}",
        Vector3 v => $"{Number(v.X)},{Number(v.Y)},{Number(v.Z)}",
        Vector4 v => $"{Number(v.X)},{Number(v.Y)},{Number(v.Z)},{Number(v.W)}",
        Color c => $"{Number(c.R)},{Number(c.G)},{Number(c.B)},{Number(c.A)}",
        Enum e when kind == SettingKind.Enumeration => e.ToString(),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// "R" gives text that reads back as the same float.
    /// </summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers can use it in a throw
    /// expression.
    /// </summary>
    private static FormatException Wrong(string takes, string text) => new($"takes {takes}, not \"{text}\".");

    /// <summary>
    /// NaN marks a missing bound. The words start with a space because they follow the noun: bounds
    /// 0 and 10 give "a whole number from 0 to 10".
    /// </summary>
    private static string RangeWords(SettingField field) => (double.IsNaN(field.Min), double.IsNaN(field.Max)) switch
    {
        (true, true) => "",
        (false, false) => string.Create(CultureInfo.InvariantCulture, $" from {field.Min} to {field.Max}"),
        (false, true) => string.Create(CultureInfo.InvariantCulture, $" of at least {field.Min}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" of at most {field.Max}"),
    };

    private static T InRange<T>(SettingField field, T value, string text)
        where T : INumber<T>
    {
        // A double holds any int or float exactly, so nothing is rounded before the comparison.
        // Both bounds are themselves allowed.
        double d = double.CreateChecked(value);
        if ((!double.IsNaN(field.Min) && d < field.Min) || (!double.IsNaN(field.Max) && d > field.Max))
        {
            throw Wrong((field.Kind == SettingKind.Integer ? "a whole number" : "a number") + RangeWords(field), text);
        }

        return value;
    }

    private static float[] Components(string value, int count, string text)
    {
        // Brackets come off only as a pair; a lone one stays and makes its number fail to parse.
        string inner = value.StartsWith('(') && value.EndsWith(')') ? value[1..^1] : value;
        string[] parts = inner.Split(',');
        var numbers = new float[count];
        if (parts.Length != count)
        {
            throw Wrong(VectorWords(count), text);
        }

        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i].Trim(), Numbers, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                throw Wrong(VectorWords(count), text);
            }
        }

        return numbers;
    }

    /// <summary>
    /// Takes counts up to 4; 2 gives "2 numbers joined by commas (x,y)".
    /// </summary>
    private static string VectorWords(int count) => $"{count} numbers joined by commas ({string.Join(',', "xyzw"[..count].ToCharArray())})";

    private static Color ParseColour(string value, string text)
    {
        const string Words = "a colour: #RRGGBB, #RRGGBBAA, or r,g,b or r,g,b,a from 0 to 1";
        if (value.StartsWith('#'))
        {
            string hex = value[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                if (hex.Length == 6)
                {
                    // Moves RRGGBB up to make room for an opaque alpha: "#0A84FF" becomes
                    // 0A84FFFF, so red is 10 / 255.
                    bits = (bits << 8) | 0xFF;
                }

                return new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            }

            throw Wrong(Words, text);
        }

        string[] parts = value.Split(',');
        if (parts.Length is not (3 or 4))
        {
            throw Wrong(Words, text);
        }

        var channels = new float[4];
        // Set before the loop, so r,g,b alone is opaque and a fourth part overwrites it.
        channels[3] = 1f;
        for (int i = 0; i < parts.Length; i++)
        {
            // NaN is neither below 0 nor above 1, so the range pattern alone would let it through.
            if (!float.TryParse(parts[i].Trim(), Numbers, CultureInfo.InvariantCulture, out channels[i]) || channels[i] is < 0f or > 1f || float.IsNaN(channels[i]))
            {
                throw Wrong(Words, text);
            }
        }

        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    private static object ParseEnum(Type type, string value, string text)
    {
        string[] names = Enum.GetNames(type);
        foreach (string name in names)
        {
            // Exact, case-sensitive comparison first, because Enum.Parse alone would also take
            // numbers and comma-joined names.
            if (name == value)
            {
                return Enum.Parse(type, name);
            }
        }

        var near = NearestNames.Of(value, names);
        string guess = near.Count == 0 ? "" : $" Did you mean {string.Join(" or ", near)}?";
        throw new FormatException($"takes one of {string.Join(", ", names)}, not \"{text}\".{guess}");
    }
}
