namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// A rectangle in fractions of a view: X and Y of its top-left corner from the view's top-left corner,
/// then its width and height, all in [0, 1].
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
