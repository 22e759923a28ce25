namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Finds what a pointer points at. The screen's fingers and world rays have a caster each; both feed
/// the one press, drag and click logic of the <see cref="PointerEventSystem"/>.
/// </summary>
public interface IPointerRaycaster<TPointer>
{
    /// <summary>The topmost (for rays: nearest) element that takes pointer events, or false.</summary>
    bool Raycast(in TPointer pointer, out PointerHit hit);
}
