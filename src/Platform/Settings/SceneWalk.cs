/*
 * Walks a scene lazily and depth first with an explicit stack, Components taking its objects from
 * Objects and passing on their live components except transforms.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Settings;

/// <summary>The objects of a scene, switched on or not, parents before children in the order they were made.</summary>
internal static class SceneWalk
{
    public static IEnumerable<Component> Components(Scene scene)
    {
        foreach (var obj in Objects(scene))
        {
            foreach (var component in obj.Components)
            {
                if (!component.IsDestroyed && component is not Transform)
                {
                    yield return component;
                }
            }
        }
    }

    public static IEnumerable<SceneObject> Objects(Scene scene)
    {
        var stack = new Stack<Transform>();
        // Pushed last to first so they pop first to last: with roots A and B, A's whole subtree
        // comes out before B.
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--)
        {
            stack.Push(scene.RootObjects[i].Transform);
        }

        while (stack.Count > 0)
        {
            var transform = stack.Pop();
            var obj = transform.SceneObject;
            if (obj.IsDestroyed)
            {
                // Its children are never pushed, so everything below it is skipped too.
                continue;
            }

            yield return obj;
            // Runs only once the caller asks for the next object.
            for (int i = transform.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(transform.Children[i]);
            }
        }
    }
}
