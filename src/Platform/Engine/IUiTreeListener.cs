namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// Told by transforms of the changes that may change what a canvas shows, so the UI can tell which canvas
/// changed without the engine knowing about canvases.
/// </summary>
internal interface IUiTreeListener
{
    /// <summary>A UI element's transform (see <see cref="Transform.DrawnInUi"/>) was moved, turned or scaled.</summary>
    void ElementPlaced(Transform element);

    /// <summary>
    /// <paramref name="moved"/> is about to leave its parent, and again once it has a new one: what it draws
    /// leaves one canvas and joins another.
    /// </summary>
    void ParentChanging(Transform moved);
}
