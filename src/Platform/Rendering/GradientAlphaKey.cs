namespace HalvoCompanion.Platform.Rendering;

/// <summary>An opacity at a place along a gradient, <see cref="Time"/> in [0, 1].</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
