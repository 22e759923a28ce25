namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// Colour along a line from 0 to 1, blended between keys; colour and opacity have keys of their own.
/// A gradient is an object shared by reference: whoever holds it sees changes to its keys.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>A gradient of one colour and its alpha, from start to end.</summary>
    public static Gradient Solid(Color color) => Between(color, color);

    /// <summary>A gradient from <paramref name="start"/> to <paramref name="end"/>, alphas included.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);
        return g;
    }

    /// <summary>Replaces the keys; each list needs at least one key, and they are kept sorted by time.</summary>
    public void SetKeys(IReadOnlyList<GradientColorKey> colorKeys, IReadOnlyList<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        if (colorKeys.Count == 0 || alphaKeys.Count == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        }

        _colorKeys = [.. colorKeys.OrderBy(k => k.Time)];
        _alphaKeys = [.. alphaKeys.OrderBy(k => k.Time)];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to [0, 1]): colour keys give red, green and blue, alpha keys the alpha.</summary>
    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var rgb = Blend(_colorKeys, time, static k => k.Time, static (a, b, t) => Color.Lerp(a.Color, b.Color, t), static k => k.Color);
        float alpha = Blend(_alphaKeys, time, static k => k.Time, static (a, b, t) => a.Alpha + ((b.Alpha - a.Alpha) * t), static k => k.Alpha);
        return rgb with { A = alpha };
    }

    private static TValue Blend<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, TKey, float, TValue> lerp, Func<TKey, TValue> valueOf)
    {
        if (time <= timeOf(keys[0]))
        {
            return valueOf(keys[0]);
        }

        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = timeOf(keys[i]);
            if (time <= t1)
            {
                float t0 = timeOf(keys[i - 1]);
                float span = t1 - t0;
                return lerp(keys[i - 1], keys[i], span > 0f ? (time - t0) / span : 1f);
            }
        }

        return valueOf(keys[^1]);
    }
}
