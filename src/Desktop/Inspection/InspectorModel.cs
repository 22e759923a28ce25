using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// What the inspector knows, without any drawing: the loaded scenes' tree, the selected object and its components'
/// live values, and the object the controller's ray hovers. Read on the main thread by whoever shows or queries it;
/// nothing is read until <see cref="Refresh"/> is called, so a hidden inspector costs nothing.
/// </summary>
internal sealed class InspectorModel
{
    private readonly Engine _engine;

    public InspectorModel(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Tree = new SceneTree(engine);
    }

    public SceneTree Tree { get; }

    public ObjectDetails Details { get; } = new();

    public SceneObject? Selected => Details.Object;

    /// <summary>The object whose interactable the first ray hovers, as of the last refresh.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Goes up when anything the model shows changed at a refresh or a selection.</summary>
    public int Version { get; private set; }

    public void Select(SceneObject? obj)
    {
        _engine.CheckThread();
        var shown = EngineObject.IsAlive(obj) ? obj : null;
        if (!ReferenceEquals(shown, Details.Object))
        {
            Details.Show(shown);
            Details.Refresh(_engine.Clock.TimeAsDouble);
            Version++;
        }
    }

    /// <summary>
    /// Reads the tree, the hovered object and the selected object's values again; true when any of them changed. Without
    /// <paramref name="values"/> the members are not read (a getter call each), but a destroyed object or component still
    /// leaves and a mark still ends.
    /// </summary>
    public bool Refresh(bool values = true)
    {
        _engine.CheckThread();
        bool changed = Tree.Refresh();
        var hovered = HoveredObject();
        changed |= !ReferenceEquals(hovered, Hovered);
        Hovered = hovered;
        changed |= Details.Refresh(_engine.Clock.TimeAsDouble, values);
        if (changed)
        {
            Version++;
        }

        return changed;
    }

    private SceneObject? HoveredObject()
    {
        var rays = XRInteractionManager.For(_engine).Interactors;
        for (int i = 0; i < rays.Count; i++)
        {
            if (rays[i].Hovered is { } hovered && EngineObject.IsAlive(hovered))
            {
                return hovered.SceneObject;
            }
        }

        return null;
    }
}
