namespace HalvoCompanion.Platform.Rendering;

/// <summary>A colour at a place along a gradient, <see cref="Time"/> in [0, 1].</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
