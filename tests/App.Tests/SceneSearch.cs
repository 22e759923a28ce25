using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.Tests;

/// <summary>Finds a live object by name anywhere in the loaded scenes, children included.</summary>
internal static class SceneSearch
{
    public static SceneObject Find(Engine engine, string name) =>
        engine.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(Tree).FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException($"No object named '{name}' in the scene.");

    private static IEnumerable<SceneObject> Tree(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Tree(c.SceneObject)).Prepend(root);
}
