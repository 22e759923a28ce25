namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// A recipe for a scene object and its children, to be copied into the scene at run time.
/// The build step fills in a fresh root object; component creation and enabling wait until it returns,
/// as when a scene loads, so the recipe can set every field first.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal Action<SceneObject> Build { get; } = build;
}
