using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// One line of the scene tree: a loaded scene's heading (<see cref="Object"/> null, depth 0) or one of its objects,
/// indented by its depth under the scene. Name, activity in the hierarchy and live children are as last read.
/// </summary>
internal readonly record struct TreeRow(Scene Scene, SceneObject? Object, string Label, int Depth, bool Active, int ChildCount)
{
    public bool IsScene => Object is null;
}
