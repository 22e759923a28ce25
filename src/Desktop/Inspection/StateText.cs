/*
 * Turns a state member's value into the short text the inspector shows; MemberValue compares that
 * text with the last one, so a difference lost here is not reported as a change.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>How a value of public state reads in the inspector: short, in the invariant culture, engine objects by name.</summary>
internal static class StateText
{
    /// <summary>
    /// The first matching arm wins: float, double and the vectors are IFormattable too, so they
    /// must stay above that arm to keep their rounding. A list reads as its count alone, so
    /// replacing an item leaves the text as it was.
    /// </summary>
    public static string Of(object? value) => value switch
    {
        null => "none",
        string s => '"' + s + '"',
        bool b => b ? "true" : "false",
        float f => Number(f),
        double d => Number(d),
        Vector2 v => $"{Number(v.X)} {Number(v.Y)}",
        Vector3 v => $"{Number(v.X)} {Number(v.Y)} {Number(v.Z)}",
        Vector4 v => $"{Number(v.X)} {Number(v.Y)} {Number(v.Z)} {Number(v.W)}",
        Quaternion q => $"{Number(q.X)} {Number(q.Y)} {Number(q.Z)} {Number(q.W)}",
        Component c => EngineObject.IsAlive(c) ? $"{c.Name} ({c.GetType().Name})" : "none",
        SceneObject o => EngineObject.IsAlive(o) ? o.Name : "none",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ICollection c => c.Count == 1 ? "1 item" : $"{c.Count} items",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>
    /// Keeps at most three decimals and drops trailing zeros: 1.23456 reads 1.235, 2.0 reads 2.
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
