using System.Globalization;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// A setting's value turned by the wheel, as text the setting layer reads: a whole number by 1, a number by 0.1 (0.01
/// finer), a colour's channel by 0.05 (0.01 finer) within 0 to 1, an enumeration to its next or previous name, a
/// vector or colour one channel at a time. Null when the value has no step (text, a truth value).
/// </summary>
internal static class ValueSteps
{
    /// <summary>The channels of a vector's or colour's text; the whole text for any other value.</summary>
    public static string[] Channels(string text) => text.Split(',');

    public static string? Step(Type type, string text, int channel, int steps, bool fine, double min = double.NaN, double max = double.NaN)
    {
        if (type.IsEnum)
        {
            string[] names = Enum.GetNames(type);
            int at = Array.IndexOf(names, text);
            return names.Length == 0 ? null : names[(((at < 0 ? 0 : at) + steps) % names.Length + names.Length) % names.Length];
        }

        if (type == typeof(int))
        {
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int whole)
                ? ((int)Clamp(whole + (double)steps, min, max)).ToString(CultureInfo.InvariantCulture)
                : null;
        }

        bool colour = type == typeof(Platform.Rendering.Color);
        if (type != typeof(float) && !colour && !type.FullName!.StartsWith("System.Numerics.Vector", StringComparison.Ordinal))
        {
            return null;
        }

        // A value shown whole (a number) is its own one channel.
        channel = Math.Max(channel, 0);
        string[] parts = Channels(text);
        if (channel >= parts.Length || !double.TryParse(parts[channel], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            return null;
        }

        double step = colour ? (fine ? 0.01 : 0.05) : (fine ? 0.01 : 0.1);
        double next = value + (steps * step);
        next = colour ? Math.Clamp(next, 0, 1) : Clamp(next, min, max);
        // Written as the float it becomes, so 0.7 + 0.1 reads 0.8, not the double's 0.7999999999999999.
        parts[channel] = ((float)next).ToString("R", CultureInfo.InvariantCulture);
        return string.Join(',', parts);
    }

    private static double Clamp(double value, double min, double max) =>
        Math.Min(double.IsNaN(max) ? double.PositiveInfinity : max, Math.Max(double.IsNaN(min) ? double.NegativeInfinity : min, value));
}
