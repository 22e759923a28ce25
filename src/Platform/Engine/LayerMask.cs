namespace HalvoCompanion.Platform.Engine;

/// <summary>Masks of scene object layers: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    public const int Everything = ~0;

    public const int Nothing = 0;

    /// <summary>The mask of the given layers.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= 1 << CheckLayer(layer);
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    internal static int CheckLayer(int layer) =>
        layer is >= 0 and < LayerCount
            ? layer
            : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is a number from 0 to {LayerCount - 1}, not {layer}.");
}
